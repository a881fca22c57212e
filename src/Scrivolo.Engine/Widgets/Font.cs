using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>A TTF font loaded by content name; the backend loads it the first time text is drawn with it.</summary>
public sealed class Font
{
    public readonly string contentName;
    public readonly string path;
    internal object? handle;
    internal IRenderBackend? backend;
    internal bool tried;

    public Font(string contentName, string path)
    {
        this.contentName = contentName;
        this.path = path;
    }

    internal object? Load(IRenderBackend renderer)
    {
        if (tried && backend == renderer) return handle;
        tried = true;
        backend = renderer;
        handle = renderer.LoadFont(path);
        return handle;
    }

    public override string ToString() => contentName;
}
