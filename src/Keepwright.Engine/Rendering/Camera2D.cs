using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -z at the xy plane, placed by its object's world position.
/// <see cref="OrthographicSize"/> is half the visible height in world units; the width follows the
/// window's aspect. Screen positions are window pixels with the origin at the lower left.
/// </summary>
public sealed class Camera2D : Component
{
    public float OrthographicSize { get; set; } = 1344f;

    /// <summary>Window width / height.</summary>
    public float Aspect => ViewportHeight > 0 ? ViewportWidth / ViewportHeight : 1f;
    public float ViewportWidth => Screen.Width;
    public float ViewportHeight => Screen.Height;

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? ViewportHeight / (2f * OrthographicSize) : 0f;

    /// <summary>The camera's world position; setting it moves the object and keeps its z unless given.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void SetPosition(Vector2 xy)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(xy.X, xy.Y, p.Z);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float k = PixelsPerUnit;
        if (k <= 0) return new Vector2(Position.X, Position.Y);
        var c = Position;
        return new Vector2(c.X + (screen.X - ViewportWidth * 0.5f) / k, c.Y + (screen.Y - ViewportHeight * 0.5f) / k);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world)
    {
        float k = PixelsPerUnit;
        var c = Position;
        return new Vector2((world.X - c.X) * k + ViewportWidth * 0.5f, (world.Y - c.Y) * k + ViewportHeight * 0.5f);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect VisibleWorld
    {
        get
        {
            var min = ScreenToWorld(Vector2.Zero);
            var max = ScreenToWorld(new Vector2(ViewportWidth, ViewportHeight));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The first active, enabled camera of the loaded scenes, or null.</summary>
    public static Camera2D? Main
    {
        get
        {
            var scenes = SceneRegistry.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++)
            {
                var roots = scenes[i].RootObjects;
                for (int j = 0; j < roots.Count; j++)
                {
                    var cam = FindIn(roots[j]);
                    if (cam != null) return cam;
                }
            }
            return null;
        }
    }

    private static Camera2D? FindIn(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Camera2D cam && cam.Enabled && !cam.IsDestroyed) return cam;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindIn(children[i]) is { } found) return found;
        return null;
    }
}
