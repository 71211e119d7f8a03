using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>
/// The developer popup that shows a logged error and offers to send the log. It stays out of the window
/// queue, and only a developer build ever shows it.
/// </summary>
public class LogSenderUI : ScreenSpaceGUI
{
    // above every other screen, the developer overlay included
    public const int SORTING_ORDER = 130;

    /// <summary>Raised when the developer asks for the log to be sent.</summary>
    public static event Action? SendLog;

    public Label? _logMessage;
    public SceneObject? _logMessageObj;
    public BaseButton? _sendLog;
    public BaseButton? _closeLog;

    public LogSenderUI()
    {
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
    }

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _sendLog?.SetListener(() =>
            {
                SendLog?.Invoke();
                Close();
            });
            _closeLog?.SetListener(Close);
        }
        base.Init();
    }

    /// <summary>Shows the entry's text in front of its siblings; an empty text shows the popup without it.</summary>
    public virtual BaseGUI Open(string? logMessage)
    {
#if !DEV_BUILD
        return this;
#else
        if (IsNotInitialized) Init();
        bool empty = string.IsNullOrEmpty(logMessage);
        _logMessageObj?.SetActive(!empty);
        if (!empty && _logMessage != null) _logMessage.Text = logMessage!;
        SceneObject.SetAsLastSibling();
        // a new entry while it is shown only changes the text
        return IsOpened ? this : Open();
#endif
    }

    public static LogSenderUI Build(SceneObject? parent)
    {
        var window = WindowBuilder<LogSenderUI>.Create(nameof(LogSenderUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, updatable: false)
            .Backdrop(new Color(0f, 0f, 0f, 0.45f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.05f, 0.3f), new(0.95f, 0.7f)).Offsets(default, default)))
            .Content((panel, w) =>
            {
                var area = panel.AddChild("Message").Anchors(new(0.04f, 0.2f), new(0.96f, 0.94f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
                w._logMessageObj = area.Object;
                w._logMessage = area.AddChild("Text").Stretch(24f).Label(string.Empty, 34f, ScreenParts.TEXT, Alignment.TopLeft, l =>
                {
                    l.WordWrap = true;
                    l.AutoSize = true;
                    l.MinFontSize = 18f;
                }).Object.GetComponent<Label>();
                w._sendLog = ScreenParts.Button(panel, "Send", new(0.06f, 0.04f), new(0.47f, 0.16f), UiSprites.ButtonPrimary, 48f);
                w._sendLog.SetText("Send log");
                w._closeLog = ScreenParts.Button(panel, "Close", new(0.53f, 0.04f), new(0.94f, 0.16f), UiSprites.ButtonDanger, 48f);
                w._closeLog.SetText("Close");
            })
            .Build();
        // hidden from the start; its text is the developer's own, never localized
        window.SceneObject.SetActive(false);
        return window;
    }
}
