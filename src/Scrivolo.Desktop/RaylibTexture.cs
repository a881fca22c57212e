using Raylib_cs;

namespace Scrivolo.Desktop;

/// <summary>The handle <see cref="RaylibRenderBackend.CreateTexture"/> returns. Main thread only.</summary>
sealed class RaylibTexture(Texture2D texture)
{
    public readonly Texture2D texture = texture;
    public bool destroyed;
}
