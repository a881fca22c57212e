using Scrivolo.Engine.Content;
using Scrivolo.Game;

namespace Scrivolo.Tests.Support;

/// <summary>A copy of the game's content folder in a temporary place, for tests that add or break files.</summary>
public sealed class TempContent : IDisposable
{
    public readonly string root;
    public readonly ContentStore store;

    public TempContent()
    {
        root = Directory.CreateTempSubdirectory("scrivolo-content-").FullName;
        var source = LevelFiles.FindContent().root;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        store = new ContentStore(root);
    }

    /// <summary>Writes a file under the content folder (name relative to it).</summary>
    public void Write(string name, string text)
    {
        var path = store.PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Copy(string from, string to) => File.Copy(store.PathOf(from), store.PathOf(to), overwrite: true);
    public void Delete(string name) => File.Delete(store.PathOf(name));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
