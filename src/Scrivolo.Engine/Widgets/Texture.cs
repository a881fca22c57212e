using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// An image the game draws. Its pixels are uploaded to the drawing backend the first time it is drawn;
/// <see cref="Release"/> frees the upload. Shared freely between objects (copies of a level share them).
/// Main thread only.
/// </summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    /// <summary>The pixels, kept for uploading again and for reading back.</summary>
    public readonly PixelImage image;

    internal object? handle;
    internal IRenderBackend? backend;
    // Pixels changed since the upload (a video frame): the next draw sends them again.
    int version, uploadedVersion;

    public Texture(string name, PixelImage image)
    {
        this.name = name;
        this.image = image;
        width = image.width;
        height = image.height;
    }

    /// <summary>True once uploaded (and not released).</summary>
    public bool isUploaded => handle != null;

    internal object Upload(IRenderBackend renderer)
    {
        if (handle != null && backend == renderer)
        {
            if (uploadedVersion != version) renderer.UpdateTexture(handle, image);
            uploadedVersion = version;
            return handle;
        }
        handle = renderer.CreateTexture(image);
        backend = renderer;
        uploadedVersion = version;
        return handle;
    }

    /// <summary>Says that <see cref="image"/>'s pixels were changed in place; they are uploaded again the next time
    /// the texture is drawn.</summary>
    public void MarkChanged() => version++;

    /// <summary>Frees the backend's copy; the texture uploads again if it is drawn later.</summary>
    public void Release()
    {
        if (handle != null) backend?.DestroyTexture(handle);
        handle = null;
        backend = null;
    }

    public override string ToString() => name;
}
