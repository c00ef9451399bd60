using Torvex.Engine;

namespace Torvex.Game;

/// <summary>
/// Pictures, sounds and texts that ship in the content folder, loaded once and shared. A missing
/// picture logs one warning and stands in as a small magenta square, so a content slip shows on
/// screen instead of stopping the game; a missing sound is silence.
/// </summary>
public static class GameAssets
{
    // Each world (a test's fresh host) has its own caches: its content may differ.
    static readonly PerRuntime<Dictionary<string, Texture>> _textureCache = new(() => new(StringComparer.Ordinal));
    static readonly PerRuntime<Dictionary<string, AudioClip?>> _clipCache = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, Texture> _textures => _textureCache.Value!;
    static Dictionary<string, AudioClip?> _clips => _clipCache.Value!;

    /// <summary>Where a picture of that name lies in the content folder.</summary>
    public static string PicturePath(string name) => $"pictures/{name}.png";

    /// <summary>A picture by name from content/pictures (without the .png).</summary>
    public static Texture Picture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var path = PicturePath(name);
        try { t = Texture.FromContent(Platform.Services.Content, path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Platform.Log.Warn($"Picture {path} cannot be shown ({e.Message}); a stand-in is drawn");
            t = Texture.Solid(name, new Color(1, 0, 1));
        }
        _textures[name] = t;
        return t;
    }

    /// <summary>A sound by name from content/audio (a .wav or .ogg file), or null when there is none.</summary>
    public static AudioClip? Sound(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        var content = Platform.Services.Content;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = $"audio/{name}{ext}";
            if (!content.Exists(path)) continue;
            try { c = AudioClip.FromContent(content, path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // One line per bad clip; the game plays on without it.
                Platform.Log.Warn($"Sound {path} is skipped: {e.Message}");
                _clips[name] = null;
                return null;
            }
            break;
        }
        if (c == null) Platform.Log.Warn($"Sound {name} is missing");
        _clips[name] = c;
        return c;
    }

    /// <summary>A text file of the content folder, or null when it is not there.</summary>
    public static string? Text(string path)
    {
        var content = Platform.Services.Content;
        try { return content.Exists(path) ? content.ReadText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warn($"Text {path} could not be read: {e.Message}");
            return null;
        }
    }
}
