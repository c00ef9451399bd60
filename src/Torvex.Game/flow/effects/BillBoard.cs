/*
 * Plays a sprite sheet by moving the texture offset of the object's MeshRenderer from tile to
 * tile. Play works out the tile size, rewinds to the first tile and enables the renderer; Update
 * turns the elapsed time into a tile number, and Stop disables the renderer.
 */
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>A sprite sheet played by sliding the texture window of its object's renderer.</summary>
public sealed class BillBoard : Behaviour
{
    public int uvAnimationTileX = 24;
    public int uvAnimationTileY = 1;
    public float framesPerSecond = 10;
    public float divUVX;
    public float divUVY;
    public Vector2 size;
    public float _currentTime;
    public bool playOnStart = true;
    public bool loop = true;
    public bool _playing;

    public bool isPlaying => _playing;

    MeshRenderer? Renderer => GetComponent<MeshRenderer>();

    protected override void Start()
    {
        if (playOnStart) Play(); else Stop();
    }

    public void Play()
    {
        divUVX = 1f / uvAnimationTileX;
        divUVY = 1f / uvAnimationTileY;
        size = new Vector2(divUVX, divUVY);
        _currentTime = 0;
        var r = Renderer;
        if (r?.Material is { } m)
        {
            m.SetTextureOffset("_MainTex", new Vector2(0, 1 - size.Y));
            m.SetTextureScale("_MainTex", size);
        }
        _playing = true;
        if (r != null) r.Enabled = true;
    }

    public void Stop()
    {
        _playing = false;
        var r = Renderer;
        if (r != null) r.Enabled = false;
    }

    protected override void Update()
    {
        if (!_playing) return;
        _currentTime += Time.DeltaTime;
        int n = (int)MathF.Round(_currentTime * framesPerSecond, MidpointRounding.ToEven);
        int tiles = uvAnimationTileX * uvAnimationTileY;
        // A single run ends here: with 24 tiles at 10 a second, n reaches 23 just past 2.25
        // seconds.
        if (!loop && n >= tiles - 1)
        {
            Stop();
            return;
        }
        n %= tiles;
        int column = n % uvAnimationTileX;
        int row = n / uvAnimationTileX;
        // V is counted from the bottom, so rows are subtracted from the top. On a 4 × 2 sheet, n =
        // 5 gives column 1, row 1 and offset (0.25, 0).
        Renderer?.Material?.SetTextureOffset("_MainTex", new Vector2(column * size.X, 1 - size.Y - row * size.Y));
    }
}
