/*
 * Turns parsed script steps into one InputFrame for each call of Next, which ignores the polled
 * one. Next first hands out the frames queued in _injected, one a call, and runs no step until
 * that queue is empty; then it advances the clocks and gives steps to Play, several in one call
 * when they finish at once. Play answers with an Outcome that tells Next to stay, move on, jump
 * back in a loop or stop. play-until stays on its step over many calls and queues a tap or a drag
 * for the first of ScriptPlayer's targets that can take one. Failures go through Fail, which sets
 * the exit code and closes the run.
 */
using Keepwright.Core;
using System.Globalization;
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Gui;

namespace Keepwright.App.Dev;

/// <summary>
/// Plays a script in the frame loop, right after the poll: it stands in for the pointer, the focus and
/// the close button. Waits and timeouts count game time (real time in the background). A failed step (a timeout, an unknown or untappable target) is logged with its line
/// and ends the run with <see cref="FAILED"/>; the end of the script quits with 0.
/// </summary>
public sealed class ScriptRunner : IInputScript
{
    public const int FAILED = 3;
    /// <summary>
    /// Counted seconds that wait-loader and wait-until allow, and the limit of until when it names
    /// none.
    /// </summary>
    public const float TIMEOUT = 30f;
    public const int LOG_LINES = 20;
    /// <summary>
    /// Held moves between press and release, so a drag takes 12 frames in all: 1 press, 10 moves, 1
    /// release.
    /// </summary>
    private const int DRAG_FRAMES = 10;

    private readonly List<ScriptStep> _steps;
    private readonly string _outputDir;
    private readonly Func<string, bool> _screenshot;
    /// <summary>
    /// Frames still to be handed out. While any is left, Next returns before it touches the clocks,
    /// so the frames of a tap or a drag count towards no wait or timeout, apart from the first.
    /// </summary>
    private readonly Queue<InputFrame> _injected = new();
    private readonly Queue<string> _log = new();
    /// <summary>
    /// The value of _total when a loop was entered, keyed by the index of the step after the loop
    /// step, which is the index until jumps back to.
    /// </summary>
    private readonly Dictionary<int, double> _loopStarts = new();
    private double _total;
    private int _index;
    private bool _stepStarted;
    private double _waited;
    private Vector2 _pointer;
    private bool _closing;
    /// <summary>
    /// Lines of every level, for the watchdog's report; _log leaves out Info and goes into the
    /// snapshots.
    /// </summary>
    private readonly Queue<string> _recent = new();
    /// <summary>
    /// Shots registered by screenshot-at. They are only looked at while a play-until runs, and each
    /// is removed once its condition holds.
    /// </summary>
    private readonly List<(string[] Condition, string Name)> _shotsAt = new();
    private double _gameDelta, _realDelta, _stillFor, _actTimer;
    /// <summary>
    /// The last ProgressPrint of the running play-until; null at the start of a step, so the first
    /// print differs from it and starts the count.
    /// </summary>
    private int? _progress;

    /// <summary>Game seconds without progress after which a play-until gives up.</summary>
    public const double WATCHDOG = 180;
    /// <summary>Real seconds between two of play-until's taps: the screens settle between them.</summary>
    public const double ACT_EVERY = 0.25;
    /// <summary>
    /// Used when play-until names no number: 30 minutes are 1800 seconds of _waited, which is game
    /// time, not real time.
    /// </summary>
    public const double PLAY_MINUTES = 30;

    /// <summary>
    /// Null until a focus step runs, so a script without one forces neither state. False also
    /// switches the waits to real time.
    /// </summary>
    public bool? Focused { get; private set; }
    public bool CloseRequested => _closing;
    /// <summary>0 while running and after a full run; <see cref="FAILED"/> after a failed step.</summary>
    public int ExitCode { get; private set; }
    /// <summary>
    /// Compares with &gt;= because quit sets the index to the end and Next then adds one more.
    /// After a last tap this is already true while the release still waits in _injected;
    /// CloseRequested follows only once the queue is empty.
    /// </summary>
    public bool IsFinished => _index >= _steps.Count;
    /// <summary>The step being played, or null at the end.</summary>
    public ScriptStep? Current => _index < _steps.Count ? _steps[_index] : null;
    /// <summary>Warnings and worse, the last <see cref="LOG_LINES"/>.</summary>
    public IReadOnlyCollection<string> RecentLog => _log;

    /// <param name="screenshot">Writes the last drawn frame to the path; false when it could not.</param>
    public ScriptRunner(List<ScriptStep> steps, string outputDir, Func<string, bool> screenshot)
    {
        _steps = steps;
        _outputDir = outputDir;
        _screenshot = screenshot;
        // The static event holds on to this runner until Detach is called.
        Log.Logged += OnLogged;
    }

    /// <summary>Reads and parses the one file it is given; null with the reason when it cannot.</summary>
    public static ScriptRunner? FromFile(string path, Func<string, bool> screenshot, out string? error)
    {
        string text;
        // Only I/O and access errors become a reason; any other exception goes on to the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the script {path}: {e.Message}";
            return null;
        }
        var steps = PlayScript.Parse(text, out error);
        if (steps == null)
        {
            error = $"{path}: {error}";
            return null;
        }
        // Screenshots and snapshots land in the script's own folder, whatever the working
        // directory is.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return new ScriptRunner(steps, dir, screenshot);
    }

    public void Detach() => Log.Logged -= OnLogged;

    private void OnLogged(string message, string stack, LogLevel level)
    {
        // Info lines enter _recent before the level check below drops them from _log. Each queue
        // loses its oldest line past LOG_LINES.
        _recent.Enqueue($"[{level}] {message}");
        while (_recent.Count > LOG_LINES) _recent.Dequeue();
        if (level == LogLevel.Info) return;
        _log.Enqueue($"[{level}] {message}");
        while (_log.Count > LOG_LINES) _log.Dequeue();
    }

    /// <summary>
    /// Called once a frame. A tap shows the order: the step queues press and release, the press is
    /// returned in the same call, the release in the next, and the following step starts only in
    /// the call after that.
    /// </summary>
    public InputFrame Next(InputFrame polled, float realDelta)
    {
        // the pointer is the script's alone: a stray mouse over the window takes no part
        if (_injected.Count > 0) return Remember(_injected.Dequeue());
        // Once closing, no step runs again; the pointer just stays where it was.
        if (_closing) return Rest();
        // game time: the frame's delta while the game runs, the real one in the background
        double delta = Focused == false ? realDelta : Time.DeltaTime;
        // _waited belongs to the step and is zeroed when it starts, while _total runs on through
        // the whole script, so a loop can measure itself across many steps.
        _waited += delta;
        _total += delta;
        _gameDelta = delta;
        _realDelta = realDelta;
        // Steps that finish at once share a frame, but at most 64 of them: a loop whose body never
        // waits would otherwise spin here forever, with its condition and its timeout frozen
        // because neither the game nor _total moves on.
        for (int guard = 0; guard < 64 && !_closing && _index < _steps.Count; guard++)
        {
            var step = _steps[_index];
            if (!_stepStarted)
            {
                // Reset once per start of a step, also when a loop comes round to it again. The
                // frame's delta was added above, so a step begins at exactly 0 and "wait 0" is
                // done at once.
                _stepStarted = true;
                _waited = 0;
                _stillFor = 0;
                _actTimer = 0;
                _progress = null;
                ScriptPlayer.Reset();
            }
            var result = Play(step);
            if (result == Outcome.Running) break;
            if (result == Outcome.Failed) return Rest();
            _stepStarted = false;
            // until has already set _index to the loop's first step; adding one here would skip
            // it.
            if (result == Outcome.Jumped) continue;
            _index++;
            // The input goes out before the next step runs, so that step sees the game after the
            // tap and not before it.
            if (_injected.Count > 0) return Remember(_injected.Dequeue());
        }
        // Reached by play-until, which queues its input but stays Running and so leaves the loop
        // above by the break.
        if (_injected.Count > 0 && !_closing) return Remember(_injected.Dequeue());
        // A quit or a failure has set _closing already, so "finished" is logged only for a script
        // that ran off its end.
        if (_index >= _steps.Count && !_closing)
        {
            Log.Info("Script: finished");
            _closing = true;
        }
        return Rest();
    }

    /// <summary>
    /// Keeps the position so that later resting frames leave the pointer there; jumping back to 0,0
    /// would look like a move.
    /// </summary>
    private InputFrame Remember(InputFrame frame)
    {
        _pointer = frame.PointerPosition;
        return frame;
    }

    /// <summary>
    /// A frame with no button pressed, held or released.
    /// </summary>
    private InputFrame Rest() => new() { PointerPosition = _pointer };

    /// <summary>
    /// Running keeps the step for the next frame, Done moves to the following one, Failed ends the
    /// run, and Jumped means the step has set _index itself.
    /// </summary>
    private enum Outcome { Running, Done, Failed, Jumped }


    /// <summary>
    /// Runs one turn of a step. It is called again each free frame while it answers Running, so a
    /// case that waits must stand being repeated, and one that acts must answer Done at once.
    /// </summary>
    private Outcome Play(ScriptStep step)
    {
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait":
                PlayScript.TryNumber(a[0], out var seconds);
                return _waited >= seconds ? Outcome.Done : Outcome.Running;
            case "wait-loader":
                Enum.TryParse<LoaderState>(a[0], true, out var state);
                // A missing loader model counts as not there yet, so the step waits for it until
                // the timeout.
                if (ModelManager.Get<LoaderModel>()?.State == state) return Outcome.Done;
                return TimedOut(step, TIMEOUT) ? Fail(step, $"the loader did not reach {state} within {TIMEOUT} s") : Outcome.Running;
            case "wait-until":
            {
                if (!Check(step, a, 0, out var holds, out _)) return Outcome.Failed;
                if (holds) return Outcome.Done;
                return TimedOut(step, TIMEOUT) ? Fail(step, $"timed out after {TIMEOUT} s") : Outcome.Running;
            }
            case "tap" when a[0].Equals("tutorial.tap", StringComparison.OrdinalIgnoreCase):
            {
                // This target is a point and no button, so it skips Resolve and the test whether a
                // tap reaches it.
                var at = ScriptTargets.TutorialTapPoint();
                Log.Info($"Script: tap tutorial.tap at {at.X:0},{at.Y:0}");
                _injected.Enqueue(new InputFrame { PointerPosition = at, PrimaryPressed = true, PrimaryHeld = true });
                _injected.Enqueue(new InputFrame { PointerPosition = at, PrimaryReleased = true });
                return Outcome.Done;
            }
            case "tutorial-pass":
            {
                var tutorial = ModelManager.Get<Progress.TutorialModel>();
                if (tutorial?.CurrentStepConfig == null) return Fail(step, "there is no tutorial step to pass");
                tutorial.PassStep();
                return Outcome.Done;
            }
            case "tutorial-start":
            {
                // a side chain as its quest would start it, for chains whose quests a script cannot finish yet
                var tutorial = ModelManager.Get<Progress.TutorialModel>();
                int id = int.Parse(a[0], CultureInfo.InvariantCulture);
                if (tutorial == null || !tutorial.Steps.Any(s => s.ID == id)) return Fail(step, $"there is no tutorial step {id}");
                Log.Info($"Script: tutorial-start {id}");
                tutorial.StartStep(id, true);
                return Outcome.Done;
            }
            case "tap":
            case "tap-if":
            {
                bool optional = step.Verb == "tap-if";
                // True means the name is a backdrop; backWhy then tells why it cannot be tapped,
                // or is null when it can. On false the name is looked up as a button.
                if (ScriptTargets.TryBackdropPoint(a[0], out var backPoint, out var backWhy))
                {
                    if (backWhy != null) return optional ? Outcome.Done : Fail(step, $"'{a[0]}': {backWhy}");
                    return Tap(a[0], backPoint);
                }
                var button = ScriptTargets.Resolve(a[0], out var error);
                if (button == null)
                {
                    // tap-if forgives a button that is absent now, but not a name that is wrong.
                    // The two are told apart by how Resolve's message begins, so rewording
                    // "unknown target" or "no " there changes which scripts fail.
                    if (optional && !error!.StartsWith("unknown target") && !error.StartsWith("no ")) return Outcome.Done;
                    return Fail(step, error!);
                }
                if (!ScriptTargets.TryTapPoint(button, out var point, out var why))
                    return optional ? Outcome.Done : Fail(step, $"'{a[0]}' {why}");
                return Tap(a[0], point);
            }
            case "dialog-open":
                return ScriptDialogs.Open(a, out var why2) ? Outcome.Done : Fail(step, why2!);
            case "chest-open":
                return ScriptDialogs.OpenChest(a[0], out var why3) ? Outcome.Done : Fail(step, why3!);
            case "drag":
            {
                PlayScript.TryNumber(a[0], out var dx);
                PlayScript.TryNumber(a[1], out var dy);
                // Starts at the middle of the screen, and the arguments are an offset in pixels:
                // on 1280x720, "drag 100 0" presses at 640,360, moves 10 pixels a frame and lets
                // go at 740,360.
                var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
                var to = from + new Vector2((float)dx, (float)dy);
                _injected.Enqueue(new InputFrame { PointerPosition = from, PrimaryPressed = true, PrimaryHeld = true });
                for (int i = 1; i <= DRAG_FRAMES; i++)
                    _injected.Enqueue(new InputFrame { PointerPosition = Vector2.Lerp(from, to, i / (float)DRAG_FRAMES), PrimaryHeld = true });
                _injected.Enqueue(new InputFrame { PointerPosition = to, PrimaryReleased = true });
                return Outcome.Done;
            }
            case "speed":
                // the game's timers wait less; the unscaled ones (the video's countdown) keep real time
                PlayScript.TryNumber(a[0], out var factor);
                Time.TimeScale = (float)factor;
                return Outcome.Done;
            case "focus-loss":
                Focused = false;
                return Outcome.Done;
            case "focus-gain":
                Focused = true;
                return Outcome.Done;
            case "quit":
                _closing = true;
                // Leaves the rest of the script unplayed; ExitCode stays 0.
                _index = _steps.Count;
                return Outcome.Done;
            case "screenshot":
                return Screenshot(step, a[0]);
            case "play-until":
                return PlayUntil(step, a);
            case "screenshot-at":
            {
                int used = ScriptConditions.Length(a, 0, out var error);
                // Exactly one word must follow the condition. With four arguments and a condition
                // of three, used is 3 and a[3] is the name.
                if (error == null && used != a.Length - 1) error = "screenshot-at takes a condition and a name";
                // The result is thrown away: this trial only brings out a bad condition now,
                // instead of in the middle of a play-until.
                if (error == null) ScriptConditions.Holds(a[..used], out error);
                if (error != null) return Fail(step, error);
                _shotsAt.Add((a[..used], a[^1]));
                return Outcome.Done;
            }
            case "enter-event":
            {
                // the entry the events screen's tile will call; until that tile exists a script enters here
                var events = ModelManager.Get<Battle.EventContainer>();
                if (events == null) return Fail(step, "there are no events");
                events.OpenEvent();
                return events.IsActive ? Outcome.Done : Fail(step, "no event is running");
            }
            case "loop":
                // until jumps to the step after this one, so the start time is kept through the
                // rounds and set anew only when the loop is entered again.
                _loopStarts[_index + 1] = _total;
                return Outcome.Done;
            case "until":
            {
                if (!Check(step, a, 0, out var holds, out int used)) return Outcome.Failed;
                if (holds) return Outcome.Done;
                double limit = TIMEOUT;
                // One number may follow the condition. With a condition of two words, a third is
                // the limit in seconds and a fourth is an error.
                if (a.Length > used && (!PlayScript.TryNumber(a[used], out limit) || a.Length > used + 1))
                    return Fail(step, "until takes a condition and at most a number of seconds");
                // The limit covers all rounds since the loop was entered, not the current one.
                if (_loopStarts.TryGetValue(step.LoopStart, out var started) && _total - started > limit)
                    return Fail(step, $"timed out after {limit} s");
                _index = step.LoopStart;
                return Outcome.Jumped;
            }
        }
        return Fail(step, "unknown step");
    }

    // plays a turn as a player would until the condition holds; the pending screenshot-at shots are taken on the way
    private Outcome PlayUntil(ScriptStep step, string[] a)
    {
        int used = ScriptConditions.Length(a, 0, out var error);
        if (error != null) return Fail(step, error);
        double minutes = PLAY_MINUTES;
        if (a.Length > used && (!PlayScript.TryNumber(a[used], out minutes) || minutes <= 0 || a.Length > used + 1))
            return Fail(step, "play-until takes a condition and at most a number of minutes");
        // Taken before the shots but acted on after them, so a shot that falls due in the very
        // turn the goal is reached is still written.
        bool holds = ScriptConditions.Holds(a[..used], out error);
        if (error != null) return Fail(step, error);
        for (int i = 0; i < _shotsAt.Count; i++)
        {
            if (!ScriptConditions.Holds(_shotsAt[i].Condition, out _)) continue;
            var name = _shotsAt[i].Name;
            // Stepping i back keeps the next entry from being skipped, as it moves into the freed
            // place.
            _shotsAt.RemoveAt(i--);
            if (Screenshot(step, name) == Outcome.Failed) return Outcome.Failed;
        }
        if (holds) return Outcome.Done;
        if (_waited > minutes * 60) return Fail(step, $"timed out after {Number(minutes)} min");

        int progress = ProgressPrint();
        if (progress != _progress)
        {
            // Any change of the print restarts the watchdog's count. Without one, game time adds
            // up until it passes WATCHDOG.
            _progress = progress;
            _stillFor = 0;
        }
        else if ((_stillFor += _gameDelta) > WATCHDOG) return Watchdog(step);

        // Counted in real time, so a faster game speed does not bring more taps a second.
        _actTimer += _realDelta;
        if (_actTimer < ACT_EVERY) return Outcome.Running;
        _actTimer = 0;
        // Targets are asked for rule by rule, and only until one takes the turn. That matters for
        // the last rule, Close, which counts its missing turns each time it is asked. A target no
        // tap reaches falls through to the next target, then to the next rule; WAIT ends the turn
        // with nothing tapped.
        foreach (var rule in ScriptPlayer.Rules)
            foreach (var target in rule.Targets())
                if (target == ScriptPlayer.WAIT) return Outcome.Running;
                else if (target.StartsWith(ScriptPlayer.DRAG, StringComparison.Ordinal))
                {
                    if (!DragTowards(target[ScriptPlayer.DRAG.Length..])) continue;
                    Log.Info($"Script: play {rule.Name}: drag towards {target[ScriptPlayer.DRAG.Length..]}");
                    return Outcome.Running;
                }
                else if (TapPoint(target, out var point))
                {
                    Log.Info($"Script: play {rule.Name}");
                    // Told before the next turn, so the ad rules know the ad was started and offer
                    // its close instead.
                    ScriptPlayer.Tapped(target);
                    Tap(target, point);
                    return Outcome.Running;
                }
        return Outcome.Running;
    }

    // a button of the town beyond the screen's edge: the town is dragged by at most a third of the screen towards it
    private bool DragTowards(string target)
    {
        // False means there is nothing to drag for: no such button, an inactive one, or one whose
        // centre is already on the screen. The caller then tries the next target.
        var button = ScriptTargets.Resolve(target, out _);
        if (button == null || !button.SceneObject.ActiveInHierarchy) return false;
        if (ScriptTargets.ScreenRect(button.SceneObject.Transform as Keepwright.Engine.Ui.RectTransform) is not { } rect) return false;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var p = rect.Center;
        if (p.X >= 0 && p.Y >= 0 && p.X < Screen.Width && p.Y < Screen.Height) return false;
        var limit = new Vector2(Screen.Width, Screen.Height) / 3f;
        // The pointer moves opposite to where the button lies. On 1200x900 with the button at
        // 1500,450 the way to the centre is -900,0; it is cut to a third of the screen, -400,0, so
        // the drag runs from 600,450 to 200,450. A button further off takes more turns.
        var by = Vector2.Clamp(centre - p, -limit, limit);
        _injected.Enqueue(new InputFrame { PointerPosition = centre, PrimaryPressed = true, PrimaryHeld = true });
        for (int i = 1; i <= DRAG_FRAMES; i++)
            _injected.Enqueue(new InputFrame { PointerPosition = Vector2.Lerp(centre, centre + by, i / (float)DRAG_FRAMES), PrimaryHeld = true });
        _injected.Enqueue(new InputFrame { PointerPosition = centre + by, PrimaryReleased = true });
        return true;
    }

    // where a tap on the target lands, when one would reach it now
    private static bool TapPoint(string target, out Vector2 point)
    {
        if (string.Equals(target, "tutorial.tap", StringComparison.OrdinalIgnoreCase))
        {
            point = ScriptTargets.TutorialTapPoint();
            return true;
        }
        // A backdrop is settled here either way; a blocked one is not tried as a button.
        if (ScriptTargets.TryBackdropPoint(target, out point, out var why)) return why == null;
        var button = ScriptTargets.Resolve(target, out _);
        return button != null && ScriptTargets.TryTapPoint(button, out point, out _);
    }

    /// <summary>
    /// The reason for the watchdog's report, looked up in the same order as TapPoint; empty when a
    /// tap would reach the target.
    /// </summary>
    private static string WhyNot(string target)
    {
        if (ScriptTargets.TryBackdropPoint(target, out _, out var why)) return why ?? "";
        var button = ScriptTargets.Resolve(target, out var error);
        // a rule's target whose screen is still to come
        if (error?.StartsWith("unknown target", StringComparison.Ordinal) == true) return "is no target yet";
        if (button == null) return error ?? "";
        return ScriptTargets.TryTapPoint(button, out _, out why) ? "" : why ?? "";
    }

    // what counts as the game moving on: the tutorial, the act, the flags, the tasks, the town and its workers, the event
    private static int ProgressPrint()
    {
        // HashCode is seeded anew in each process and depends on the order of adding, so a print
        // can be compared only within one run, and reordered lists count as a change.
        var h = new HashCode();
        h.Add(ModelManager.Get<Progress.TutorialModel>()?.CurrentStepId);
        var data = ModelManager.Get<State.GameData>();
        h.Add(data?.CurrentAct);
        h.Add(data?.Flags);
        // the coins by steps of a twentieth: saving up for a price is progress, a wallet that barely grows is not
        double soft = ModelManager.Get<State.GameModel>()?.GetCurrency(State.CurrencyTypes.Soft) ?? 0;
        // Each step is 5 percent: 100 coins give 94 and 105 give 95. The Max and the + 1 keep the
        // logarithm at 0 or more for an empty wallet.
        h.Add((int)(Math.Log(Math.Max(0, soft) + 1) / Math.Log(1.05)));
        // The count is cut to a whole number, so growth by fractions does not put the watchdog
        // off.
        foreach (var q in ModelManager.Get<Progress.QuestModel>()?.ActiveQuests ?? [])
            h.Add((q.ID, q.State, (int)q.CurrentCount));
        // built or not: a building's cycle between its bag and its production is no progress
        foreach (var b in ModelManager.Get<Economy.BuildingContainer>()?.All ?? [])
            h.Add((b.IsUnlock, b.IsBeingBuilt, b.Level, b.Dwellers));
        foreach (var w in ModelManager.Get<Economy.WorkerContainer>()?.All ?? [])
            h.Add((w.Level, w.Stars));
        // the event's score and its buildings' levels
        if (ModelManager.Get<Battle.EventContainer>()?.GetCurrentEventModel() is { } ev)
        {
            h.Add((ev.CurrentItemId, (int)ev.CurrentValue));
            foreach (var b in ev.Buildings) h.Add(b.Level);
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Gathers what may explain the stall, then fails the step. A screenshot that cannot be written
    /// only puts its reason into the report.
    /// </summary>
    private Outcome Watchdog(ScriptStep step)
    {
        var tutorial = ModelManager.Get<Progress.TutorialModel>();
        var windows = ScreenSpaceGUI.AllOpened.Where(g => g != null && g.IsAlive).Select(g => g.GetType().Name);
        var shot = TryShot("watchdog", out var why) ? "watchdog.png" : why;
        // the tutorial's button, when it has one a tap does not reach, is the likeliest stall
        var gate = BaseButton.AllowedTutorialButton is { } allowed && !ScriptTargets.TryTapPoint(allowed, out _, out var gateWhy)
            ? $"; the tutorial's button {allowed.SceneObject.Name} {gateWhy}" : "";
        // what the rules would tap and why no tap reaches it
        var blocked = ScriptPlayer.Rules.SelectMany(r => r.Targets().Where(t => t != ScriptPlayer.WAIT && !t.StartsWith(ScriptPlayer.DRAG, StringComparison.Ordinal))
            .Take(3).Select(t => $"{r.Name}: {t} {WhyNot(t)}"));
        return Fail(step, $"nothing advanced for {Number(WATCHDOG)} s of game time; tutorial step {tutorial?.CurrentStepId ?? 0}"
            + $" ({tutorial?.Awaited}, {tutorial?.StepState}{(tutorial?.TargetMissing == true ? ", its target missing" : "")}){gate}; open windows: {string.Join(", ", windows)}; {shot}; untappable: {string.Join("; ", blocked)}; last log:\n  {string.Join("\n  ", _recent)}");
    }

    /// <summary>
    /// Press and release need a frame each. The Done is for the tap steps; play-until ignores it
    /// and stays Running.
    /// </summary>
    private Outcome Tap(string target, Vector2 point)
    {
        Log.Info($"Script: tap {target} at {point.X:0},{point.Y:0}");
        _injected.Enqueue(new InputFrame { PointerPosition = point, PrimaryPressed = true, PrimaryHeld = true });
        _injected.Enqueue(new InputFrame { PointerPosition = point, PrimaryReleased = true });
        return Outcome.Done;
    }

    /// <summary>
    /// Reads the condition at start and tells how many words it used, so the caller can read what
    /// follows. On false it has already called Fail, and the caller must only return Failed.
    /// </summary>
    private bool Check(ScriptStep step, string[] args, int start, out bool holds, out int used)
    {
        holds = false;
        used = ScriptConditions.Length(args, start, out var error);
        if (error == null)
        {
            var condition = args[start..(start + used)];
            holds = ScriptConditions.Holds(condition, out error);
        }
        if (error != null)
        {
            Fail(step, error);
            return false;
        }
        // until may have a limit after its condition and checks that itself; wait-until takes
        // nothing more.
        if (step.Verb == "wait-until" && args.Length != start + used)
        {
            Fail(step, "wait-until takes one condition");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Strictly more than the limit, so a wait of exactly 30 seconds still goes on.
    /// </summary>
    private bool TimedOut(ScriptStep step, double seconds) => _waited > seconds;

    private Outcome Screenshot(ScriptStep step, string name) => TryShot(name, out var why) ? Outcome.Done : Fail(step, why);

    /// <summary>
    /// Writes the picture and a snapshot of the same name beside it, the snapshot only once the
    /// picture is there. It does not end the run itself, which lets the watchdog use it while
    /// reporting another failure.
    /// </summary>
    private bool TryShot(string name, out string why)
    {
        var png = Path.Combine(_outputDir, name + ".png");
        var json = Path.Combine(_outputDir, name + ".json");
        why = "";
        try
        {
            Directory.CreateDirectory(_outputDir);
            if (!_screenshot(png))
            {
                why = $"could not write {png}";
                return false;
            }
            File.WriteAllText(json, ScriptSnapshot.Write(name, _log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"could not write {name}: {e.Message}";
            return false;
        }
        Log.Info($"Script: screenshot {name}");
        return true;
    }

    /// <summary>
    /// The one way a step fails. With the index at the end and _closing set, later calls of Next
    /// return resting frames once the queue is empty.
    /// </summary>
    private Outcome Fail(ScriptStep step, string reason)
    {
        Log.Error($"Script failed at {step}: {reason}");
        ExitCode = FAILED;
        _closing = true;
        _index = _steps.Count;
        return Outcome.Failed;
    }

    /// <summary>
    /// The same text under every system language: 0.5 stays "0.5" where a comma is the decimal
    /// sign, and 180 is "180".
    /// </summary>
    internal static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
