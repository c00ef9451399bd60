/*
 * Adds stepu and stepv, scaled by the frame time, to a running texture offset, so the scroll speed
 * is per second whatever the frame rate.
 */
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>Scrolls its renderer's texture at a steady speed.</summary>
public sealed class BillBoardSimple : Behaviour
{
    public float stepu = 0.1f;
    public float stepv = 0.1f;
    public Vector2 _offset;

    protected override void Start() => _offset = Vector2.Zero;

    protected override void Update()
    {
        _offset += new Vector2(stepu, stepv) * Time.DeltaTime;
        GetComponent<MeshRenderer>()?.Material?.SetTextureOffset("_MainTex", _offset);
    }
}
