using System.Numerics;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Backends;

namespace Keepwright.Engine.Rendering;

/// <summary>A component the world renderer draws, by <see cref="SortingOrder"/> and then hierarchy order.</summary>
public abstract class Drawable : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Draws through the camera of <paramref name="view"/>; called only while active and enabled.</summary>
    protected internal abstract void Draw(WorldView view);
}

/// <summary>The backend and camera of the frame being drawn.</summary>
public readonly struct WorldView
{
    public IBackend Backend { get; }
    public Camera2D Camera { get; }
    private readonly Vector3 _cam;
    private readonly float _k;
    private readonly Vector2 _half;

    public WorldView(IBackend backend, Camera2D camera)
    {
        Backend = backend;
        Camera = camera;
        _cam = camera.Position;
        _k = camera.PixelsPerUnit;
        _half = new Vector2(camera.ViewportWidth * 0.5f, camera.ViewportHeight * 0.5f);
    }

    /// <summary>A world point to window pixels (y up).</summary>
    public Vector2 ToScreen(Vector3 world) => new((world.X - _cam.X) * _k + _half.X, (world.Y - _cam.Y) * _k + _half.Y);

    /// <summary>A point of an object's local space to window pixels.</summary>
    public Vector2 ToScreen(in Matrix4x4 world, Vector2 local) => ToScreen(Vector3.Transform(new Vector3(local, 0), world));

    /// <summary>False when the quad lies wholly outside the window.</summary>
    public bool IsVisible(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return max.X >= 0 && max.Y >= 0 && min.X <= _half.X * 2 && min.Y <= _half.Y * 2;
    }
}
