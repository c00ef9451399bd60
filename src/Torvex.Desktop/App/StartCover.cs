using System.Numerics;
using Raylib_cs;
using Torvex.Desktop.Rendering;
using Torvex.Engine.Hosting;
using Torvex.Game;
using Torvex.Game.Scenes;

namespace Torvex.Desktop.App;

/// <summary>
/// The start-up cover, put in the window the moment it opens: the same picture the game's first
/// frame shows while it starts (the fade picture over the whole window, the loading picture across
/// its width), so the player sees the game at once instead of an empty window while the settings,
/// the records and the menu are made behind it. The pictures are decoded on a worker while the
/// window opens; once drawn, their textures go to the texture cache, which the game's own cover
/// then uses instead of decoding them again.
/// </summary>
sealed unsafe class StartCover
{
    readonly Task<(string Path, Image Image)[]> _decoding;
    readonly List<(string Path, Texture2D Texture)> _shown = new();

    StartCover(Task<(string, Image)[]> decoding) { _decoding = decoding; }

    public static StartCover BeginDecode() => new(Task.Run(() =>
    {
        var content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory));
        var list = new List<(string, Image)>();
        foreach (var name in new[] { StartScene.CoverPicture, StartScene.LoadingPicture })
        {
            var path = GameAssets.PicturePath(name);
            try
            {
                var bytes = content.ReadBytes(path);
                MediaHeaders.CheckPng(bytes);
                var image = Raylib.LoadImageFromMemory(".png", bytes);
                if (image.Data != null) list.Add((path, image));
            }
            // A picture that cannot be had is the game's to report when it asks for it.
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
        }
        return list.ToArray();
    }));

    /// <summary>
    /// Draws the cover into the open window and shows it; false when its pictures are missing (the
    /// game's first frame then comes as it always did).
    /// </summary>
    public bool Show()
    {
        var pictures = _decoding.Result;
        if (pictures.Length < 2) { foreach (var (_, img) in pictures) Raylib.UnloadImage(img); return false; }
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        for (int i = 0; i < pictures.Length; i++)
        {
            var (path, image) = pictures[i];
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // The loading picture keeps its proportions across the window's width, centred.
            float lh = w * texture.Height / texture.Width;
            var dest = i == 0 ? new Rectangle(0, 0, w, h) : new Rectangle(0, (h - lh) / 2, w, lh);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, Color.White);
            _shown.Add((path, texture));
        }
        Raylib.EndDrawing();
        return true;
    }

    /// <summary>Hands the cover's textures to the cache the game draws from.</summary>
    public void GiveTo(TextureCache textures)
    {
        foreach (var (path, texture) in _shown) textures.Adopt(path, texture);
        _shown.Clear();
    }
}
