/*
 * Uploads an engine picture to the GPU the first time it is drawn and hands the same copy back
 * afterwards, looked up by object identity. A lookup stamps the entry with the current frame, and
 * the end-of-frame call advances that count and now and then unloads what has gone unused.
 * Textures uploaded elsewhere wait by path until a lookup claims them. The cache owns all these
 * GPU textures, so callers must neither unload one nor keep it across frames.
 */
using Raylib_cs;
using Torvex.Engine.Services;
using EngineTexture = Torvex.Engine.Texture;

namespace Torvex.Desktop.Rendering;

/// <summary>GPU copies of engine pictures: pixels made in code or PNGs of the content folder.</summary>
sealed unsafe class TextureCache : IDisposable
{
    const int ForgetAfterFrames = 1200;
    readonly IContent _content;
    readonly ILog _log;
    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> _stale = new();
    // Content pictures already on the GPU before the game asked for them (the start-up cover).
    readonly Dictionary<string, Texture2D> _adopted = new(StringComparer.Ordinal);
    long _frame;

    sealed class Entry
    {
        /// <summary>
        /// Stays at its default when Failed is set, so the unloading code checks Failed first.
        /// </summary>
        public Texture2D Texture;
        public bool Repeat, Smooth, Failed;
        public long LastUsed;
    }

    public TextureCache(IContent content, ILog log) { _content = content; _log = log; }

    /// <summary>Takes a content picture uploaded elsewhere; the first texture of that path uses it.</summary>
    public void Adopt(string contentPath, Texture2D texture)
    {
        if (_adopted.Remove(contentPath, out var old)) Raylib.UnloadTexture(old);
        _adopted[contentPath] = texture;
    }

    /// <summary>The GPU texture with the picture's current wrap and filter; false when it cannot be had.</summary>
    public bool TryGet(EngineTexture t, out Texture2D texture)
    {
        // A failed load is stored too, so a bad picture is read and logged once rather than every
        // frame; it is tried again only after its entry has gone stale and been dropped.
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Texture = Load(t, out bool failed), Failed = failed };
            e.Repeat = !t.Repeat; e.Smooth = !t.Smooth; // force the first apply below
            _entries[t] = e;
        }
        e.LastUsed = _frame;
        texture = e.Texture;
        if (e.Failed) return false;
        if (e.Repeat != t.Repeat) { Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp); e.Repeat = t.Repeat; }
        if (e.Smooth != t.Smooth) { Raylib.SetTextureFilter(e.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point); e.Smooth = t.Smooth; }
        return true;
    }

    Texture2D Load(EngineTexture t, out bool failed)
    {
        failed = false;
        try
        {
            if (t.Pixels is { } px)
            {
                // The array stays pinned while Raylib reads it. This image only borrows managed
                // memory, so it must not go to UnloadImage, unlike the decoded one below.
                fixed (byte* p = px)
                {
                    var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    return Raylib.LoadTextureFromImage(img);
                }
            }
            if (t.ContentPath is { } path)
            {
                // Removing it hands ownership to the new entry, so the texture is unloaded once; a
                // second engine texture with the same path loads its own copy.
                if (_adopted.Remove(path, out var ready)) return ready;
                var bytes = _content.ReadBytes(path);
                Torvex.Engine.Hosting.MediaHeaders.CheckPng(bytes);
                var img = Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
                if (img.Data == null) throw new InvalidDataException("not a picture Raylib can read");
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                return tex;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Warn($"Picture '{t.Name}' could not be loaded: {e.Message}");
        }
        failed = true;
        return default;
    }

    /// <summary>Pixels held on the GPU (four bytes each), for the bench's memory figures.</summary>
    public long ResidentBytes =>
        _entries.Values.Where(e => !e.Failed).Sum(e => 4L * e.Texture.Width * e.Texture.Height)
        + _adopted.Values.Sum(t => 4L * t.Width * t.Height);

    public void EndFrame()
    {
        _frame++;
        // Equality makes this a single sweep, dropping adopted pictures nobody has claimed by
        // frame 1200.
        if (_frame == ForgetAfterFrames && _adopted.Count > 0)
        {
            foreach (var t in _adopted.Values) Raylib.UnloadTexture(t);
            _adopted.Clear();
        }
        if (_frame % 120 != 0) return;
        _stale.Clear();
        // Checked only every 120 frames, so entries outlive the limit a little: one last used at
        // frame 100 stays at 1200 (1100 frames old) and goes at 1320 (1220).
        foreach (var (t, e) in _entries) if (_frame - e.LastUsed > ForgetAfterFrames) _stale.Add(t);
        foreach (var t in _stale)
        {
            var e = _entries[t];
            if (!e.Failed) Raylib.UnloadTexture(e.Texture);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (!e.Failed) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        foreach (var t in _adopted.Values) Raylib.UnloadTexture(t);
        _adopted.Clear();
    }
}
