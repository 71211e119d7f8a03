using System.Numerics;
using System.Text;
using Keepwright.Engine.Platform;
using Raylib_cs;

namespace Keepwright.Engine.Backends;

public sealed partial class RaylibBackend
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KEYS =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    };

    private readonly StringBuilder _typed = new();
    private readonly List<Key> _keys = new();

    public InputFrame Input { get; private set; } = InputFrame.None;

    partial void PollInput()
    {
        if (!HasWindow) return;
        var m = Raylib.GetMousePosition();
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        _keys.Clear();
        foreach (var (rl, key) in KEYS)
            if ((Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) && !_keys.Contains(key)) _keys.Add(key);
        Input = new InputFrame
        {
            PointerPosition = new Vector2(m.X, FlipY(m.Y)),
            PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            PrimaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PrimaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove(),
            Text = _typed.ToString(),
            KeysPressed = _keys.ToArray(),
        };
    }
}
