/*
 * Turns what raylib gathered since the last poll into one InputFrame. PollEvents calls PollInput
 * last, once Width and Height are up to date, because the pointer's flip needs the height. The two
 * buffers are reused from poll to poll, while Input is replaced as a whole record and only when
 * something differs.
 */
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
        // Without a window Input keeps its last value, which is None before the first poll.
        if (!HasWindow) return;
        var m = Raylib.GetMousePosition();
        _typed.Clear();
        // GetCharPressed takes one codepoint at a time off a queue and gives 0 when it is empty.
        // Control characters below 32 are dropped; a codepoint above U+FFFF becomes a surrogate
        // pair.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        _keys.Clear();
        // Enter and KpEnter share one Key, so the Contains check keeps it from being listed twice.
        foreach (var (rl, key) in KEYS)
            if ((Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) && !_keys.Contains(key)) _keys.Add(key);
        // The mouse's y runs down from the top: 100 in a window 720 high becomes 620.
        var pointer = new Vector2(m.X, FlipY(m.Y));
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        float wheel = Raylib.GetMouseWheelMove();
        var last = Input;
        // a frame like the last one (the pointer resting, nothing typed) keeps the last record
        if (_typed.Length == 0 && _keys.Count == 0 && last.Text.Length == 0 && last.KeysPressed.Count == 0
            && last.PointerPosition == pointer && last.PrimaryHeld == held && last.PrimaryPressed == pressed
            && last.PrimaryReleased == released && last.Wheel == wheel)
            return;
        // ToString and ToArray copy the buffers, so clearing them at the next poll leaves this
        // record as it was.
        Input = new InputFrame
        {
            PointerPosition = pointer,
            PrimaryHeld = held,
            PrimaryPressed = pressed,
            PrimaryReleased = released,
            Wheel = wheel,
            Text = _typed.Length == 0 ? string.Empty : _typed.ToString(),
            KeysPressed = _keys.Count == 0 ? Array.Empty<Key>() : _keys.ToArray(),
        };
    }
}
