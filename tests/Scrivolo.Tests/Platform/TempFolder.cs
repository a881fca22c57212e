namespace Scrivolo.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public readonly string path = Directory.CreateDirectory(
        Path.Combine(Path.GetTempPath(), "scrivolo-tests-" + Guid.NewGuid().ToString("N"))).FullName;

    public string PathOf(params string[] parts) => Path.Combine([path, .. parts]);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { /* best effort; the OS cleans temp */ }
    }
}
