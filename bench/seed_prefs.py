"""Seeds a data folder's prefs.db as the window scripts need it: both tutorials seen, and with "promotion" two
promotion records (their videos are copied into the folder by the caller).
    python3 bench/seed_prefs.py PREFS_DB [promotion]"""
import json, sqlite3, sys

db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)")
rows = [("TutorialLevel1", 1), ("TutorialLevel2", 1)]
if len(sys.argv) > 2 and sys.argv[2] == "promotion":
    rows.append(("CROSS_TOTAL", 2))
    for i in (0, 1):
        rows.append((f"adsInfor{i}", json.dumps({"ID": i + 1, "GameUrl": "https://store.example/", "videoUrl": "http://127.0.0.1/v.mp4",
                                                 "NameGame": f"Game {i + 1}"}, separators=(",", ":"))))
db.executemany("INSERT OR REPLACE INTO prefs VALUES (?, ?)", rows)
db.commit()
