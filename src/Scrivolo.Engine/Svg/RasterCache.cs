using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Engine.Svg;

/// <summary>
/// Rasterised pictures kept in a folder under the hash of their source file's bytes and the raster scale, so a later
/// start skips the rasterising. An entry is only ever a copy of what the source gives: one that is missing, cut short,
/// damaged (its own hash does not match) or made from other bytes is made again from the source and written again.
/// Entries made in this process are also kept in memory until first asked for, so work started on a worker thread
/// (while the window opens) is picked up by the main thread instead of repeated. At most <see cref="MaxFiles"/> files
/// are kept, the least recently used going first. Any thread.
/// </summary>
public sealed class RasterCache
{
    /// <summary>Files kept in the folder: the interface art and a few levels.</summary>
    public const int MaxFiles = 48;
    const string Extension = ".raster";
    static readonly byte[] Magic = "SCRVRAS1"u8.ToArray();

    /// <summary>The folder the entries live in (made when the first entry is written).</summary>
    public readonly string folder;
    readonly ILog? log;
    readonly ConcurrentDictionary<string, Lazy<RasterisedElement[]>> made;
    // A preparing view keeps what it makes in memory for the first real user.
    readonly bool keep;

    /// <summary>Entries read from the folder and entries made (and written) since this cache was created.</summary>
    public int hits, misses;

    /// <summary>A folder of entries made when the game was built, shipped beside it so that even a first start need
    /// not draw its first pictures: read (and checked like any entry) when <see cref="folder"/> has no sound entry,
    /// never written. Null when there is none.</summary>
    public string? shipped;

    public RasterCache(string folder, ILog? log = null)
    {
        this.folder = folder;
        this.log = log;
        made = new();
    }

    RasterCache(RasterCache of)
    {
        folder = of.folder;
        log = of.log;
        made = of.made;
        shipped = of.shipped;
        keep = true;
    }

    /// <summary>The same cache for work done ahead (while the window opens): what its <see cref="GetOrMake"/> makes
    /// or reads stays in memory until this cache's own first user takes it.</summary>
    public RasterCache Preparing() => new(this);

    /// <summary>Drops from memory what was prepared and never taken (made for a scale the window did not get).</summary>
    public void ForgetUntaken() => made.Clear();

    /// <summary>
    /// The rasterised elements of <paramref name="source"/> at <paramref name="scale"/>: from memory when made in this
    /// process and not yet taken, else from the folder when a sound entry is there, else made by <paramref name="make"/>
    /// and written. Every element must have an image (sources that fail are never cached: make throws, and so does
    /// this). Calls for the same source and scale at once share one make.
    /// </summary>
    public RasterisedElement[] GetOrMake(ReadOnlySpan<byte> source, float scale, Func<RasterisedElement[]> make)
    {
        string key = Key(source, scale);
        var lazy = made.GetOrAdd(key, k => new Lazy<RasterisedElement[]>(() => ReadOrMake(k, make)));
        try
        {
            return lazy.Value;
        }
        finally
        {
            // Taken once: memory holds an entry only between the worker that made it and its first user.
            if (!keep) made.TryRemove(new KeyValuePair<string, Lazy<RasterisedElement[]>>(key, lazy));
        }
    }

    /// <summary>Makes the entry now (on this thread) and keeps it in memory for the next <see cref="GetOrMake"/>.
    /// Errors are kept too and thrown to that caller.</summary>
    public void Prepare(ReadOnlySpan<byte> source, float scale, Func<RasterisedElement[]> make)
    {
        string key = Key(source, scale);
        var lazy = made.GetOrAdd(key, k => new Lazy<RasterisedElement[]>(() => ReadOrMake(k, make)));
        try { _ = lazy.Value; }
        catch (Exception) { /* the caller of GetOrMake sees it */ }
    }

    RasterisedElement[] ReadOrMake(string key, Func<RasterisedElement[]> make)
    {
        string path = Path.Combine(folder, key + Extension);
        if (Read(path) is { } cached)
        {
            Interlocked.Increment(ref hits);
            Touch(path);
            return cached;
        }
        if (shipped != null && Read(Path.Combine(shipped, key + Extension)) is { } built)
        {
            Interlocked.Increment(ref hits);
            return built;
        }
        var elements = make();
        Interlocked.Increment(ref misses);
        Write(path, elements);
        return elements;
    }

    /// <summary>The file name of an entry: the SHA-256 of the source and of the code that draws it (this build of the
    /// game and of the drawing library, so a new version never reads an old version's pixels), and the scale.</summary>
    public static string Key(ReadOnlySpan<byte> source, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(CodeVersion);
        hash.AppendData(source);
        return Convert.ToHexStringLower(hash.GetHashAndReset()) + "@" + scale.ToString("R", CultureInfo.InvariantCulture);
    }

    static readonly byte[] CodeVersion = System.Text.Encoding.UTF8.GetBytes(
        typeof(RasterCache).Assembly.ManifestModule.ModuleVersionId + "|" + typeof(SkiaSharp.SKCanvas).Assembly.FullName);

    /// <summary>The entry in the file, or null when there is none or it is not sound.</summary>
    static RasterisedElement[]? Read(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        const int hashSize = 32;
        if (data.Length < Magic.Length + 4 + hashSize || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
        var body = data.AsSpan(0, data.Length - hashSize);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(data.AsSpan(data.Length - hashSize))) return null;
        int at = Magic.Length;
        int count = Int(body, ref at);
        if (count is < 1 or > 10000) return null;
        var result = new RasterisedElement[count];
        for (int i = 0; i < count; i++)
        {
            if (at + 16 > body.Length) return null;
            int x = Int(body, ref at), y = Int(body, ref at), w = Int(body, ref at), h = Int(body, ref at);
            long bytes = (long)w * h * 4;
            if (w <= 0 || h <= 0 || bytes > body.Length - at) return null;
            var pixels = body.Slice(at, (int)bytes).ToArray();
            at += (int)bytes;
            result[i] = new RasterisedElement(x, y, new PixelImage(w, h, pixels));
        }
        return at == body.Length ? result : null;
    }

    static int Int(ReadOnlySpan<byte> data, ref int at)
    {
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        at += 4;
        return v;
    }

    /// <summary>Writes the entry (a new file renamed over the old, so a reader never sees half of one), then trims
    /// the folder. A failure only costs a log line: the cache is a copy.</summary>
    void Write(string path, RasterisedElement[] elements)
    {
        if (elements.Length == 0 || elements.Any(e => e.image is null)) return;
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            long size = Magic.Length + 4 + elements.Sum(e => 16L + e.image!.pixels.Length) + 32;
            var data = new byte[size];
            Magic.CopyTo(data, 0);
            int at = Magic.Length;
            Put(data, ref at, elements.Length);
            foreach (var e in elements)
            {
                var img = e.image!;
                Put(data, ref at, e.x);
                Put(data, ref at, e.y);
                Put(data, ref at, img.width);
                Put(data, ref at, img.height);
                img.pixels.CopyTo(data, at);
                at += img.pixels.Length;
            }
            SHA256.HashData(data.AsSpan(0, at), data.AsSpan(at));
            AtomicFile.WriteAllBytes(path, temp, data);
            Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"raster cache: could not write {path}: {e.Message}");
        }
    }

    static void Put(byte[] data, ref int at, int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at, 4), v);
        at += 4;
    }

    static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* order of removal only */ }
    }

    /// <summary>Removes the least recently used entries beyond <see cref="MaxFiles"/>.</summary>
    void Trim()
    {
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension);
        if (files.Length <= MaxFiles) return;
        foreach (var f in files.OrderByDescending(f => f.LastWriteTimeUtc).Skip(MaxFiles))
        {
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* next time */ }
        }
    }
}
