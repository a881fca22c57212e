using Scrivolo.Engine.Content;
using Scrivolo.Game;
using Scrivolo.Game.Fairness;

namespace Scrivolo.LevelForge.Check;

/// <summary>Runs every rule over the levels of a content folder.</summary>
public sealed class LevelCheck : IDisposable
{
    readonly ContentStore content;
    readonly SceneReferee scene;
    readonly Judge judge, documentJudge = new(new DocumentReferee());

    public LevelCheck(ContentStore content)
    {
        this.content = content;
        scene = new SceneReferee(content);
        judge = new Judge(scene);
    }

    /// <summary>The level's document as the game reads it, or null with a structure finding.</summary>
    public LevelDocument? Read(int id, List<Finding> findings)
    {
        var entry = ReadEntry(content, id, findings);
        if (entry != null) entries.Add(entry);
        return entry?.doc;
    }

    /// <summary>A level of a content folder read by the game's loader, with the subject it names; null (and a
    /// structure finding) when it is missing or cannot be read.</summary>
    public static CollectionRules.Entry? ReadEntry(ContentStore content, int id, List<Finding> findings)
    {
        string name = LevelFiles.NameOf(id);
        var files = new LevelFiles(content);
        if (!files.Exists(name)) { findings.Add(new(id, "structure", $"there is no {name}.svg")); return null; }
        try
        {
            string text = files.ReadText(name);
            var (subject, variant) = CollectionRules.Names(text);
            return new CollectionRules.Entry(id, subject, variant, LevelSvgReader.Read(text, name));
        }
        catch (Exception e) when (e is LevelFormatException or InvalidDataException)
        {
            findings.Add(new(id, "structure", e.Message));
            return null;
        }
    }

    /// <summary>Every rule for one level.</summary>
    public List<Finding> Level(int id)
    {
        var findings = new List<Finding>();
        var doc = Read(id, findings);
        if (doc == null) return findings;
        findings.AddRange(FileRules.Checks(id, doc));
        findings.AddRange(FileRules.Hints(id, doc));
        findings.AddRange(FileRules.Canvas(id, doc));
        findings.AddRange(FileRules.Sound(id, doc, content));
        findings.AddRange(scene.Loaded(id, doc));
        findings.AddRange(judge.All(id, doc));
        // The game judges a puzzle on its document alone: the same trials must come out the same there.
        findings.AddRange(documentJudge.All(id, doc).Select(f => f with { rule = "document-" + f.rule }));
        return findings;
    }

    public Judge Judge => judge;
    public SceneReferee Scene => scene;

    /// <summary>Every level read so far, for the rules over all of them.</summary>
    public readonly List<CollectionRules.Entry> entries = [];

    public void Dispose() => scene.Dispose();
}
