using Keepwright.State;
using System.Numerics;

namespace Keepwright.Gui;

/// <summary>How the focus frame shows one kind of target.</summary>
public sealed class TargetElementConfig
{
    public TargetElementType Type;
    /// <summary>Its x is the smallest scale the frame shrinks to.</summary>
    public Vector2 Scale = Vector2.One;
    /// <summary>Added to the target point, in screen pixels.</summary>
    public Vector2 _offset;
    /// <summary>How long the focus stays shown.</summary>
    public float Delay = 2.5f;
    /// <summary>How long the frame takes to shrink.</summary>
    public float Duration = 0.6f;
    /// <summary>Move the camera to the target before showing the frame.</summary>
    public bool FocusCam;
}

/// <summary>A queued focus request.</summary>
public sealed class TargetElement
{
    public TargetElementConfig? Config;
    public Vector3 Position;
    /// <summary><see cref="Position"/> is a world point to be turned into a screen point.</summary>
    public bool ConvertToWorldScreen;
}
