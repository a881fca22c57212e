using System.Numerics;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Widgets;
using Scrivolo.Layout;
using Scrivolo.Screens;

namespace Scrivolo.Game.Fairness;

/// <summary>
/// Plays strokes with the game's own loader, controller and colliders on the headless host: the proof that a level
/// plays as its document says. Builds a whole game, so it is for tools and tests, never beside a running game (the
/// game's single instances would be replaced).
/// </summary>
public sealed class SceneReferee : Referee, IDisposable
{
    readonly HeadlessHost host;
    bool won;

    public SceneReferee(ContentStore content)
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

    Level Current => Controller.currentLevel ?? throw new InvalidOperationException("no level is loaded");

    public override bool Won => Controller.currentState == State.Menu;

    /// <summary>The loaded level has the parts, check colliders, hidden markers, visible pose 1, transparent pose 2 and an anchor.</summary>
    public IEnumerable<Finding> Loaded(int id, LevelDocument doc)
    {
        Fresh(id, doc);
        var found = new List<Finding>();
        void Bad(string m) => found.Add(new(id, "loaded", m));
        if (Controller.currentLevelID != id) { Bad($"level {Controller.currentLevelID} was loaded instead: {string.Join("; ", host.log.errors)}"); return found; }
        var level = Current;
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

    public override void Fresh(int id, LevelDocument doc)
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
        if (Controller.currentLevel == null) throw new InvalidOperationException($"level {id} did not load: {string.Join("; ", host.log.errors)}");
    }

    public override bool Stroke(List<Vector2> canvasPoints)
    {
        var level = Current;
        int before = level.currentDrawItemIndex;
        var root = Controller.currentLevelInstance!.transform;
        host.DragWorld(canvasPoints.Select(p => root.TransformPoint(new Vector3(LevelTemplates.ToLocal(p), 0))).ToList());
        host.StepFrames();
        bool accepted = level.currentDrawItemIndex > before;
        if (accepted && Controller.currentState == State.Menu) won = true;
        return accepted;
    }

    public void Dispose() => host.Dispose();
}
