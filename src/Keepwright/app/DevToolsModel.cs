using Keepwright.State;
using Keepwright.Core;
using System.Globalization;
using System.Text;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.App;

/// <summary>
/// Keeps every error, assertion and exception the log reports, with its stack trace, in "logs.txt"
/// in the persistent data folder. Started by the driver before anything else.
/// </summary>
public class DevToolsModel : BaseModel, ILogSender
{
    public const string IOS_STACKTRACE = "(at <00000000000000000000000000000000>:0)";
    public const string FILE_NAME = "logs.txt";
    /// <summary>The newest entries that are kept, in memory and in the file; older whole entries are dropped.</summary>
    public const int MAX_LOG_BYTES = 256 * 1024;

    private const string FRUSTUM_MESSAGE = "view frustum";
    private const string LAYOUT_MESSAGE = "different serialization layout";
    private static readonly string[] EntryStarts = { "Started at ", "[Error]: ", "[Assert]: ", "[Exception]: " };

    private readonly string _path;
    private string _lastLogMessage = string.Empty;
    private string _logsString = string.Empty;
    // the log text in whole entries, oldest first, so the cap can drop them from the front
    private readonly Queue<(string Text, int Bytes)> _entries = new();
    private int _bytes;
    private bool _started;
    private bool _handling;

    /// <summary>Set by the host while the game runs; messages that arrive otherwise are not kept.</summary>
    public static bool IsApplicationPlaying { get; set; }

    public DevToolsModel()
    {
        _path = Path.Combine(Application.PersistentDataPath, FILE_NAME);
    }

    public string LogPath => _path;
    internal string LogsString => _logsString;

    public string StartedText => $"Started at {Clock.Now.ToString("G", CultureInfo.CurrentCulture)}\n\n";

    /// <summary>
    /// Reads what earlier runs left and starts listening to the log; returns the model. The file
    /// itself is written only with the first entry.
    /// </summary>
    public new DevToolsModel Start()
    {
        if (_started) return this;
        _started = true;
        foreach (var entry in SplitEntries(ReadFile())) AddEntry(entry);
        AddEntry(StartedText);
        Trim();
        _logsString = Join();
        LogSenderUI.SendLog += SendLog;
        Log.Logged += OnLogMessageReceived;
        base.Start();
        return this;
    }

    /// <summary>Stops listening (tests and shutdown).</summary>
    internal void Stop()
    {
        if (!_started) return;
        _started = false;
        LogSenderUI.SendLog -= SendLog;
        Log.Logged -= OnLogMessageReceived;
    }

    public void OnLogMessageReceived(string condition, string stacktrace, LogLevel type)
    {
        if (type is LogLevel.Warning or LogLevel.Info) return;
        condition ??= string.Empty;
        if (condition == _lastLogMessage) return;
        if (condition.Contains(FRUSTUM_MESSAGE, StringComparison.Ordinal) || condition.Contains(LAYOUT_MESSAGE, StringComparison.Ordinal)) return;
        if (!IsApplicationPlaying) return;
        // what the writing itself reports must not come back here
        if (_handling) return;
        _handling = true;
        try
        {
            _lastLogMessage = condition;
            var entry = $"[{type}]: {condition}\n{(stacktrace ?? string.Empty).Replace(IOS_STACKTRACE, string.Empty)}\n\n";
            SaveLog(entry);
#pragma warning disable CS0162 // the switch is a constant of the build
            if (DevFlags.DEV_BUILD) OpenLogSender(entry);
#pragma warning restore CS0162
        }
        finally
        {
            _handling = false;
        }
    }

    /// <summary>Appends to the log and rewrites the file with the same lines.</summary>
    public void SaveLog(string log)
    {
        AddEntry(log + "\n\n");
        Trim();
        _logsString = Join();
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(_path, _logsString.Replace("\n", Environment.NewLine));
        }
        catch (Exception e)
        {
            // never through the log: the failure would come straight back as an entry
            if (Log.ConsoleEnabled) Console.Error.WriteLine($"[DevTools] the log file could not be written ({_path}): {e.Message}");
        }
    }

    /// <summary>The desktop's way of handing the file over: its full path goes to the clipboard.</summary>
    public void SendLog()
    {
        Application.SetClipboard(_path);
        Log.Info(File.Exists(_path)
            ? $"The log file {_path} is on the clipboard"
            : $"The log file {_path} is on the clipboard (nothing was logged yet)");
    }

    private static void OpenLogSender(string entry) => GameGUI.Get<LogSenderUI>()?.Open(entry);

    private string ReadFile()
    {
        try
        {
            return File.Exists(_path) ? File.ReadAllText(_path).Replace(Environment.NewLine, "\n") : string.Empty;
        }
        catch (Exception e)
        {
            if (Log.ConsoleEnabled) Console.Error.WriteLine($"[DevTools] the log file could not be read ({_path}): {e.Message}");
            return string.Empty;
        }
    }

    // earlier runs' text, cut where a line starts an entry or a run
    private static IEnumerable<string> SplitEntries(string text)
    {
        int start = 0;
        for (int i = text.IndexOf('\n'); i >= 0 && i + 1 < text.Length; i = text.IndexOf('\n', i + 1))
        {
            int line = i + 1;
            if (line > start && StartsEntry(text, line))
            {
                yield return text[start..line];
                start = line;
            }
        }
        if (start < text.Length) yield return text[start..];
    }

    private static bool StartsEntry(string text, int at)
    {
        foreach (var s in EntryStarts)
            if (string.CompareOrdinal(text, at, s, 0, s.Length) == 0) return true;
        return false;
    }

    private void AddEntry(string text)
    {
        if (text.Length == 0) return;
        int bytes = Encoding.UTF8.GetByteCount(text);
        _entries.Enqueue((text, bytes));
        _bytes += bytes;
    }

    // the newest entry stays even when it alone is over the cap
    private void Trim()
    {
        while (_bytes > MAX_LOG_BYTES && _entries.Count > 1) _bytes -= _entries.Dequeue().Bytes;
    }

    private string Join()
    {
        var text = new StringBuilder(_bytes);
        foreach (var (entry, _) in _entries) text.Append(entry);
        return text.ToString();
    }
}
