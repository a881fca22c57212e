using System.Numerics;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Screens;

namespace Scrivolo.LevelForge.Check;

/// <summary>
/// Plays levels on the headless host with the game's own controller and judging, stroke by stroke, to prove each
/// one fair: the expected strokes win, lazy or wrong ones do not.
/// </summary>
public sealed class Judge : IDisposable
{
    /// <summary>Below this bend a path counts as straight (its straight stroke is the right one).</summary>
    public const float StraightBend = 28f;

    readonly HeadlessHost host;
    bool won;

    public Judge(ContentStore content)
    {
        var prefs = new MemoryPreferenceStore();
        // Tutorials seen, so no hand or markers get in the way; every level open.
        prefs.SetInt("TutorialLevel1", 1);
        prefs.SetInt("TutorialLevel2", 1);
        prefs.SetInt("CurrentLevelKey", 1);
        prefs.SetInt("LastLevelKey", 1);
        // Rated already, so the rate prompt never dims the screen between attempts.
        prefs.SetInt("HasRateKey", 1);
        host = new HeadlessHost(s => MainScene.Build(s, new MainScene.Options()), prefs, 720, 1280, content);
        var sm = Scrivolo.Audio.SoundManager.instance;
        if (sm != null) { sm.listMusicBG = []; sm.musicMain = []; }
        host.StepFrames();
    }

    static GameController Controller => GameController.instance ?? throw new InvalidOperationException("the scene has no game controller");

    /// <summary>Every judged rule for one level whose document has been read.</summary>
    public IEnumerable<Finding> All(int id, LevelDocument doc) =>
        Loaded(id, doc).Concat(Traced(id, doc)).Concat(Reversed(id, doc)).Concat(TwoThirds(id, doc))
            .Concat(Straight(id, doc)).Concat(OtherPart(id, doc)).ToList();

    /// <summary>The loaded level has the parts, check colliders, hidden markers, visible pose 1, transparent pose 2 and an anchor.</summary>
    public IEnumerable<Finding> Loaded(int id, LevelDocument doc)
    {
        var level = Fresh(id);
        var found = new List<Finding>();
        void Bad(string m) => found.Add(new(id, "loaded", m));
        if (Controller.currentLevelID != id) { Bad($"level {Controller.currentLevelID} was loaded instead: {string.Join("; ", host.log.errors)}"); return found; }
        if (level.listDrawItem.Count != doc.parts.Count) Bad($"{level.listDrawItem.Count} parts loaded, the file has {doc.parts.Count}");
        for (int i = 0; i < level.listDrawItem.Count; i++)
        {
            var item = level.listDrawItem[i];
            if (item.listLevelHint.Count != doc.parts[i].checks.Count) Bad($"part {i + 1}: {item.listLevelHint.Count} check points loaded");
            if (item.listLevelHint.Any(h => h.GetComponent<Collider2D>() == null)) Bad($"part {i + 1}: a check point has no collider");
            if (item.drawBoxCollider == null) Bad($"part {i + 1}: no draw box collider");
            if (item.listHintDot.Count != doc.parts[i].hints.Count) Bad($"part {i + 1}: {item.listHintDot.Count} hint markers loaded");
            if (item.listHintDot.Any(d => d.gameObject.activeInHierarchy)) Bad($"part {i + 1}: hint markers show at load");
            if (item.winObj.color.a > 0) Bad($"part {i + 1}: the finished stroke shows at load");
        }
        if (level.listImagePoseBefore.Count + level.listAnimPoseBefore.Count == 0) Bad("pose 1 has no pieces");
        if (level.listImagePoseBefore.Any(g => !g.gameObject.activeInHierarchy || g.color.a < 1)) Bad("a pose 1 piece is hidden at load");
        if (level.listImagePoseAfter.Count + level.listAnimPoseAfter.Count == 0) Bad("pose 2 has no pieces");
        if (level.listImagePoseAfter.Cast<Graphic>().Concat(level.listAnimPoseAfter).Any(g => g.color.a > 0)) Bad("a pose 2 piece shows at load");
        if (level.offset == null) Bad("no offset");
        return found;
    }

    /// <summary>Each part's path, traced at a human speed with a shaky hand, is accepted, and the last wins the level.</summary>
    public IEnumerable<Finding> Traced(int id, LevelDocument doc) => WholeLevel(id, doc, "traced", reversed: false);

    /// <summary>The same, each path drawn from its end to its start.</summary>
    public IEnumerable<Finding> Reversed(int id, LevelDocument doc) => WholeLevel(id, doc, "reversed", reversed: true);

    /// <summary>A stroke that stops two thirds of the way along a part's path is rejected.</summary>
    public IEnumerable<Finding> TwoThirds(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
        {
            var level = ReachPart(id, doc, j);
            if (level == null) { yield return new(id, "two-thirds", $"could not reach part {j + 1}"); continue; }
            if (Stroke(level, StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 3), 0f, 2f / 3f)))
                yield return new(id, "two-thirds", $"part {j + 1}: a stroke stopping at two thirds of the path is accepted (a check point is needed between two thirds and the end; on a closed loop the end is the start, so put one at about 0.85)");
        }
    }

    /// <summary>A straight stroke from a part's start to its end is rejected when the path is not straight.</summary>
    public IEnumerable<Finding> Straight(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
        {
            var path = doc.parts[j].stroke;
            float bend = StrokeMaker.Bend(path);
            if (bend < StraightBend || Vector2.Distance(path[0], path[^1]) < 1f) continue;
            var level = ReachPart(id, doc, j);
            if (level == null) { yield return new(id, "straight", $"could not reach part {j + 1}"); continue; }
            if (Stroke(level, StrokeMaker.Human([path[0], path[^1]], Seed(id, j, 4))))
                yield return new(id, "straight", $"part {j + 1}: a straight stroke from its start to its end is accepted though the path bends {bend:0} away (a check point is needed on the far side)");
        }
    }

    /// <summary>With several parts, drawing a later part's path while an earlier part is current is rejected.</summary>
    public IEnumerable<Finding> OtherPart(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
            for (int k = j + 1; k < doc.parts.Count; k++)
            {
                var level = ReachPart(id, doc, j);
                if (level == null) { yield return new(id, "other-part", $"could not reach part {j + 1}"); continue; }
                if (Stroke(level, StrokeMaker.Human(doc.parts[k].stroke, Seed(id, k, 5))))
                    yield return new(id, "other-part", $"drawing part {k + 1} while part {j + 1} is current is accepted");
            }
    }

    IEnumerable<Finding> WholeLevel(int id, LevelDocument doc, string rule, bool reversed)
    {
        var level = Fresh(id);
        for (int j = 0; j < doc.parts.Count; j++)
        {
            var stroke = reversed
                ? StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 2), 1f, 0f)
                : StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 1));
            if (!Stroke(level, stroke))
            {
                yield return new(id, rule, $"part {j + 1}: its own path{(reversed ? " drawn backwards" : "")} at a human speed is rejected ({Why(doc.parts[j], stroke)})");
                yield break;
            }
        }
        if (Controller.currentState != State.Menu) yield return new(id, rule, "all parts accepted but the level is not won");
    }

    /// <summary>The level loaded afresh with parts before <paramref name="part"/> drawn, or null if one was refused.</summary>
    Level? ReachPart(int id, LevelDocument doc, int part)
    {
        var level = Fresh(id);
        for (int j = 0; j < part; j++)
            if (!Stroke(level, StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 1)))) return null;
        return level;
    }

    Level Fresh(int id)
    {
        var ui = UIController.instance;
        if (won)
        {
            // Let the win's timeline finish so none of it fires into the next attempt.
            host.StepSeconds(4);
            won = false;
        }
        ui?.winPopup?.OnClose();
        Controller.LoadLevel(id);
        ui?.gamePlay?.OnOpen();
        host.StepFrames(2);
        return Controller.currentLevel ?? throw new InvalidOperationException($"level {id} did not load: {string.Join("; ", host.log.errors)}");
    }

    /// <summary>Draws one stroke (canvas units); true when it was accepted.</summary>
    bool Stroke(Level level, List<Vector2> canvasPoints)
    {
        int before = level.currentDrawItemIndex;
        var root = Controller.currentLevelInstance!.transform;
        host.DragWorld(canvasPoints.Select(p => root.TransformPoint(new Vector3(LevelTemplates.ToLocal(p), 0))).ToList());
        host.StepFrames();
        bool accepted = level.currentDrawItemIndex > before;
        if (accepted && Controller.currentState == State.Menu) won = true;
        return accepted;
    }

    /// <summary>What the judging saw of a stroke, in canvas terms: the share of points in the draw box and the check points missed.</summary>
    static string Why(LevelPartData part, List<Vector2> stroke)
    {
        int inside = stroke.Count(p => FileRules.Distance(part.drawBox, p) <= part.drawBoxRadius);
        int missed = part.checks.Count(c => !stroke.Any(p => Vector2.Distance(p, c.centre) <= c.radius));
        return $"{stroke.Count} points, {100f * inside / stroke.Count:0} % in the draw box, {missed} check point(s) missed";
    }

    static int Seed(int id, int part, int trial) => id * 1009 + part * 37 + trial;

    public void Dispose() => host.Dispose();
}
