using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>Scrolls the water pattern of its object's surface, a little every physics step.</summary>
public sealed class AnimateWaterTexture : Behaviour
{
    public float speedX = 0.1f;
    public float speedY = 0.1f;
    public float curX;
    public float curY;

    private MeshRenderer? _surface;

    protected override void Start()
    {
        _surface = GetComponent<MeshRenderer>();
        if (_surface == null) return;
        curX = _surface.textureOffset.X;
        curY = _surface.textureOffset.Y;
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        curX += step * speedX;
        curY += step * speedY;
        // The offsets keep growing: the pattern repeats, so they never need wrapping.
        if (_surface != null) _surface.textureOffset = new Vector2(curX, curY);
    }
}
