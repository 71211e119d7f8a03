using System.Numerics;

namespace Keepwright.Engine.Platform;

/// <summary>The keys a text field and the developer tools react to.</summary>
public enum Key { Backspace, Delete, Enter, Escape, Tab, Left, Right, Up, Down, Home, End }

/// <summary>What the backend read in one poll: the primary pointer, the wheel and the keyboard.</summary>
public sealed class InputFrame
{
    /// <summary>Pixels, origin at the lower left of the window.</summary>
    public Vector2 PointerPosition { get; init; }
    public bool PrimaryHeld { get; init; }
    /// <summary>The button went down in this frame (also when it came up again in the same frame).</summary>
    public bool PrimaryPressed { get; init; }
    public bool PrimaryReleased { get; init; }
    /// <summary>Wheel steps this frame; positive turns away from the user (scrolls up).</summary>
    public float Wheel { get; init; }
    /// <summary>Characters typed this frame, in order.</summary>
    public string Text { get; init; } = string.Empty;
    public IReadOnlyList<Key> KeysPressed { get; init; } = Array.Empty<Key>();

    public static readonly InputFrame None = new();
}

/// <summary>Pointer and keyboard of the current frame; the host fills it right after the poll.</summary>
public static class Input
{
    private static InputFrame _frame = InputFrame.None;

    public static InputFrame Frame => _frame;
    public static Vector2 PointerPosition => _frame.PointerPosition;
    public static bool PrimaryDown => _frame.PrimaryPressed;
    public static bool PrimaryHeld => _frame.PrimaryHeld;
    public static bool PrimaryUp => _frame.PrimaryReleased;
    public static float Wheel => _frame.Wheel;
    public static string TextEntered => _frame.Text;
    public static bool KeyPressed(Key key)
    {
        var keys = _frame.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    public static void SetFrame(InputFrame frame) => _frame = frame ?? InputFrame.None;
    public static void Reset() => _frame = InputFrame.None;
}
