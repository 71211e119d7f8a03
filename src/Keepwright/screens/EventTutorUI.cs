/*
 * Introduces an event with a title, a picture and a text chosen by the act number, and lets a
 * waiting tutorial step continue once it closes. Build creates the window hidden; Open with an act
 * fills in the content and then opens it. The continue button leads to Close, which raises
 * EventTutorClosed after the base class has closed the window.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The event's introduction, opened by the tutorial on the first entry into the event.</summary>
public class EventTutorUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 42;

    public Label? _label;
    public Label? _tutorText;
    public BaseButton? _btnContinue;
    public Image? _picture;

    /// <summary>
    /// _updatable is left alone here, in line with the updatable: false given to the builder:
    /// nothing in the window changes over time.
    /// </summary>
    public EventTutorUI()
    {
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
    }

    public override void Init()
    {
        _btnContinue?.SetListener(OnPressedContinue);
        base.Init();
    }

    /// <summary>
    /// Callers use this overload, since it is the one that sets the content. Act 2 reads the text
    /// "season2_tutor" and the sprite "event_2", so each act needs both.
    /// </summary>
    public virtual BaseGUI Open(int act)
    {
        if (IsNotInitialized) Init();
        if (_label != null) _label.Text = Localization.Localized("tutorial");
        if (_tutorText != null) _tutorText.Text = Localization.Localized(string.Format(CultureInfo.InvariantCulture, "season{0}_tutor", act));
        if (_picture != null) _picture.Sprite = GameResourcesTools.GetSprite(string.Format(CultureInfo.InvariantCulture, "event_{0}", act));
        return Open();
    }

    public virtual void OnPressedContinue() => Close();

    /// <summary>However it closes, the tutorial step waiting on it goes on.</summary>
    public override void Close()
    {
        // Closing a window that is not open stops here, so a repeated call does not raise the
        // event again and push the tutorial on twice.
        if (!IsOpened) return;
        base.Close();
        AppEventsProvider.TriggerEvent(MetaEvents.EventTutorClosed);
    }

    public static EventTutorUI Build(SceneObject? parent = null)
    {
        // No close button is requested in this chain; the continue button inside the panel is
        // wired to Close instead.
        var window = WindowBuilder<EventTutorUI>.Create(nameof(EventTutorUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.08f, 0.28f), new(0.92f, 0.72f)).Offsets(default, default)))
            .Scale()
            .Content((panel, w) =>
            {
                w._label = ScreenParts.Text(panel, "Title", new(0f, 0.84f), new(1f, 0.96f), 80f, ScreenParts.TITLE, 60f, wrap: false);
                w._picture = panel.AddChild("Picture").Anchors(new(0.3f, 0.42f), new(0.7f, 0.83f)).Offsets(default, default)
                    .Image(Color.White, configure: i =>
                    {
                        i.PreserveAspect = true;
                        i.RaycastTarget = false;
                    }).Object.GetComponent<Image>();
                // Ends at 0.42 of the panel height, exactly where the picture begins, so resizing
                // one means moving the other.
                w._tutorText = ScreenParts.Text(panel, "Text", new(0f, 0.2f), new(1f, 0.42f), 50f, margin: 80f);
                w._btnContinue = ScreenParts.Button(panel, "Continue", new(0.25f, 0.05f), new(0.75f, 0.18f), UiSprites.ButtonPrimary, 56f);
                DialogTexts.Localized(w._btnContinue, "continue_text");
            })
            .Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}
