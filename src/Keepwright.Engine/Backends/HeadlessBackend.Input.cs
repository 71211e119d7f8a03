using System.Numerics;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Backends;

/// <summary>Scripted input: each poll takes the next queued step; with none queued the pointer rests.</summary>
public partial class HeadlessBackend
{
    private readonly Queue<InputStep> _script = new();
    private Vector2 _pointer;
    private bool _held;

    /// <summary>One frame of scripted input. Null fields leave the state as it is.</summary>
    public sealed record InputStep(Vector2? Position = null, bool? Button = null, float Wheel = 0f, string Text = "", Key[]? Keys = null);

    public InputFrame Input { get; private set; } = InputFrame.None;
    public int QueuedInput => _script.Count;

    public HeadlessBackend Queue(InputStep step)
    {
        _script.Enqueue(step);
        return this;
    }

    public HeadlessBackend PointerDown(Vector2 at) => Queue(new InputStep(at, true));
    public HeadlessBackend PointerUp(Vector2 at) => Queue(new InputStep(at, false));
    public HeadlessBackend PointerMove(Vector2 to) => Queue(new InputStep(to));
    /// <summary>Down in one frame, up in the next.</summary>
    public HeadlessBackend Click(Vector2 at) => PointerDown(at).PointerUp(at);
    /// <summary>Down at the start, <paramref name="steps"/> moves with the button held, up at the end.</summary>
    public HeadlessBackend Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        return PointerUp(to);
    }
    public HeadlessBackend Scroll(float wheel) => Queue(new InputStep(Wheel: wheel));
    public HeadlessBackend Type(string text) => Queue(new InputStep(Text: text));
    public HeadlessBackend Press(params Key[] keys) => Queue(new InputStep(Keys: keys));
    public HeadlessBackend Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Queue(new InputStep());
        return this;
    }

    partial void PollInput()
    {
        if (!_script.TryDequeue(out var step))
        {
            // an idle frame like the last one keeps the last record
            var last = Input;
            if (last.PointerPosition != _pointer || last.PrimaryHeld != _held || last.PrimaryPressed || last.PrimaryReleased
                || last.Wheel != 0f || last.Text.Length != 0 || last.KeysPressed.Count != 0)
                Input = new InputFrame { PointerPosition = _pointer, PrimaryHeld = _held };
            return;
        }
        if (step.Position.HasValue) _pointer = step.Position.Value;
        bool was = _held;
        if (step.Button.HasValue) _held = step.Button.Value;
        Input = new InputFrame
        {
            PointerPosition = _pointer,
            PrimaryHeld = _held,
            PrimaryPressed = _held && !was,
            PrimaryReleased = !_held && was,
            Wheel = step.Wheel,
            Text = step.Text,
            KeysPressed = step.Keys ?? Array.Empty<Key>(),
        };
    }
}
