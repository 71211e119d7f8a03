using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>
/// A small panel over the town that tells the player what became of the save, with a close button. It
/// stays out of the window queue, so the return dialog or the tutorial behind it neither wait nor close.
/// </summary>
public class SaveNoticeUI : ScreenSpaceGUI
{
    // above the town's windows and the closing loading screen, below the welcome screen and the ad video
    public const int SORTING_ORDER = 105;
    public const string TITLE_KEY = "save_notice_title";

    public Label? _title;
    public Label? _text;
    public BaseButton? _btnClose;
    private readonly List<(string Key, string? Detail)> _lines = new();

    /// <summary>The shown text, one told notice a paragraph.</summary>
    public string Text => _text?.Text ?? string.Empty;
    public string Title => _title?.Text ?? string.Empty;

    public SaveNoticeUI()
    {
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
        _cameraLock = true;
    }

    public override void Init()
    {
        _btnClose?.SetListener(OnPressedClose);
        base.Init();
    }

    /// <summary>Opens with the text of the key; while open, the text joins what is shown. The same text is told once.</summary>
    public virtual void Tell(string key, string? detail = null)
    {
        if (IsNotInitialized) Init();
        if (!IsOpened) _lines.Clear();
        if (!_lines.Contains((key, detail))) _lines.Add((key, detail));
        Redraw();
        if (!IsOpened) Open();
    }

    public override void Free() => _lines.Clear();

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (_lines.Count > 0) Redraw();
    }

    private void Redraw()
    {
        if (_title != null) _title.Text = Localization.Localized(TITLE_KEY);
        if (_text != null)
            _text.Text = string.Join("\n\n", _lines.Select(l => Localization.Localized(l.Key) + (l.Detail != null ? "\n" + l.Detail : "")));
    }

    /// <summary>A close button that answers while the tutorial holds every other button, without taking the tutorial's press.</summary>
    public sealed class CloseButton : ScreenSpaceButton
    {
        public override void OnClick()
        {
            if (_button == null || !_button.Interactable) return;
            if (AllowedTutorialButton != null && AllowedTutorialButton != this) Listener?.Invoke();
            else base.OnClick();
        }
    }

    public static SaveNoticeUI Build(SceneObject? parent)
    {
        var window = WindowBuilder<SaveNoticeUI>.Create(nameof(SaveNoticeUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: true, updatable: false)
            .Backdrop(new Color(0f, 0f, 0f, 0.45f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.07f, 0.38f), new(0.93f, 0.62f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .Content((panel, w) =>
            {
                w._title = ScreenParts.Text(panel, "Title", new(0f, 0.76f), new(1f, 0.93f), 72f, ScreenParts.TITLE, 200f, wrap: false);
                w._text = ScreenParts.Text(panel, "Text", new(0f, 0.06f), new(1f, 0.74f), 50f, margin: 70f);
                var close = panel.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-36f, -36f).Size(150f, 150f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                var button = close.Object.AddComponent<CloseButton>();
                button._button = close.Object.GetComponent<Button>();
                button._image = close.Object.GetComponent<Image>();
                w._btnClose = button;
            })
            .Build();
        // a tap beside the panel closes it as the button does
        window.SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true)?.Init(window._btnClose!);
        // it draws above the loading screen: hidden from the start, its open animation found while it is still shown
        window.CacheInfo();
        window.SceneObject.SetActive(false);
        return window;
    }
}
