/*
 * Shows a window with five stars and reports the choice as an event. Build creates the window and
 * its buttons, Init attaches the listeners, and Open resets the choice and blocks the rate button
 * until a star is pressed. The pressed star's index drives both the drawing and the rating. Rating
 * sends 1 to 5 and the close button sends 0; opening and rating each leave a key in the preference
 * store.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Progress;

namespace Keepwright.Gui;

/// <summary>Asks for one to five stars; the rating goes to the event hub and five stars open the store page.</summary>
public class RateGameUI : ScreenSpaceGUI, IRateWindow
{
    public const int SORTING_ORDER = 30;
    public const string SHOWED_KEY = "IsAppRatedShowed";
    public const string RATED_KEY = "IsAppRated";
    public const string STAR_SMILE = "StarSmile";
    public const string STAR_SAD = "StarSad";
    public const int STARS = 5;

    public Label? _title;
    public Label? _starsText;
    public BaseButton? _btnRate;
    public BaseButton? _close;
    public readonly List<BaseButton> _stars = new();
    /// <summary>
    /// Zero-based, so the rating sent is this plus 1: the third star gives index 2 and rating 3.
    /// </summary>
    private int _starCount = -1;

    /// <summary>Index of the chosen star; -1 for none.</summary>
    public int StarCount => _starCount;

    public RateGameUI()
    {
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
        _metaHUDWindow = true;
        _cameraLock = true;
    }

    public override void Init()
    {
        foreach (var star in _stars)
        {
            var button = star;
            // The listener carries its own button, from which OnPressedStar finds the index in the
            // list.
            button.SetListener(() => OnPressedStar(button));
        }
        _btnRate?.SetListener(OnPressedRate);
        _close?.SetListener(OnPressedClose);
        base.Init();
    }

    /// <summary>Resets the choice and opens; every opening counts as shown.</summary>
    void IRateWindow.Open() => Open();

    public override BaseGUI Open()
    {
        if (_title != null) _title.Text = Localization.Localized("rate_title");
        if (_starsText != null) _starsText.Text = Localization.Localized("rate_stars_text");
        _btnRate?.SetText(Localization.Localized("rate_button"));
        // Has to come before RedrawStars, or the window would reopen with the stars of the last
        // choice.
        _starCount = -1;
        // every time, so that a rate without a star is never sent
        _btnRate?.SetInteractable(false);
        WriteKey(SHOWED_KEY);
        RedrawStars();
        return base.Open();
    }

    public virtual void OnPressedStar(BaseButton btn)
    {
        int index = _stars.IndexOf(btn);
        // A button that is not in the list leaves the choice and the rate button as they are.
        if (index < 0) return;
        _starCount = index;
        _btnRate?.SetInteractable(true);
        RedrawStars();
    }

    public virtual void OnPressedRate()
    {
        // Index 4 is the fifth star; a lower rating skips the store page but is still sent and
        // marked as rated.
        if (_starCount == STARS - 1) SettingsLinks.Open(SettingsLinks.StoreUrl, "store");
        AppEventsProvider.TriggerEvent(MetaEvents.Rate_us, _starCount + 1);
        WriteKey(RATED_KEY);
        // Calls Close and not OnPressedClose, which would send a second event with rating 0.
        Close();
    }

    public override void OnPressedClose()
    {
        AppEventsProvider.TriggerEvent(MetaEvents.Rate_us, 0);
        base.OnPressedClose();
    }

    private void RedrawStars()
    {
        // Stars up to and including the chosen one smile: index 2 gives three smiling and two sad,
        // and -1 makes them all sad.
        for (int i = 0; i < _stars.Count; i++)
            _stars[i].SetSprite(GameResourcesTools.GetIconSprite(i <= _starCount ? STAR_SMILE : STAR_SAD));
    }

    // a presence flag: only the key counts
    private static void WriteKey(string key)
    {
        var store = PreferenceStore.Current;
        store.SetString(key, string.Empty);
        store.Save();
    }

    public static RateGameUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<RateGameUI>.Create(nameof(RateGameUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.06f, 0.33f), new(0.94f, 0.67f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .Content((panel, w) =>
            {
                w._title = ScreenParts.Text(panel, "Title", new(0f, 0.80f), new(1f, 0.94f), 84f, ScreenParts.TITLE, 130f, wrap: false);
                w._starsText = ScreenParts.Text(panel, "StarsText", new(0f, 0.58f), new(1f, 0.78f), 48f, margin: 80f);
                var row = panel.AddChild("Stars").Anchors(new(0.06f, 0.32f), new(0.94f, 0.56f)).Offsets(default, default)
                    .HorizontalLayout(16f, controlHeight: false, childAlignment: Alignment.MiddleCenter);
                for (int i = 0; i < STARS; i++)
                {
                    var star = row.AddChild("Star" + (i + 1)).Size(176f, 176f).Image(Color.White, configure: img => img.PreserveAspect = true).Button();
                    // The order of adding matters, as a star's place in this list is its rating
                    // less 1. Five stars of 176 with four gaps of 16 take 944 across.
                    w._stars.Add(ScreenParts.Wrap(star, null));
                }
                w._btnRate = ScreenParts.Button(panel, "Rate", new(0.22f, 0.07f), new(0.78f, 0.24f), UiSprites.ButtonPrimary, 56f);
            })
            .CloseButton(c =>
            {
                // The close button must have an Image and a first child with a Label, or these
                // lines throw. The label is emptied so that the sprite shows without text over it.
                c.Object.GetComponent<Image>()!.SpriteName = ScreenParts.Ui(UiSprites.ButtonClose);
                c.Object.GetComponent<Image>()!.Color = Color.White;
                c.Object.Children[0].GetComponent<Label>()!.Text = string.Empty;
            });
        var window = builder.Build();
        // The builder makes this button itself, so it is fetched from the builder and not in the
        // content step; Init attaches no listener while the field is null.
        window._close = builder.CloseButtonComponent;
        return window;
    }
}
