using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>Asks a new player to accept the terms before the game loads the save.</summary>
public class WelcomeUI : ScreenSpaceGUI
{
    public const string TERMS_KEY = "TermsIsAccepted";
    public const int SORTING_ORDER = 110;

    public Label? _title;
    public Label? _text1;
    public Label? _text2;
    public BaseButton? _btnAccept;
    public BaseButton? _btnTerms;
    public BaseButton? _btnPrivacy;
    private Action? _accepted;

    public WelcomeUI()
    {
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
        _metaHUDWindow = true;
        _cameraLock = true;
    }

    public static bool IsAccepted => PreferenceStore.Current.HasKey(TERMS_KEY);

    public override void Init()
    {
        _btnAccept?.SetListener(OnPressedAccept);
        _btnTerms?.SetListener(OnPressedTerms);
        _btnPrivacy?.SetListener(OnPressedPrivacy);
        base.Init();
    }

    /// <summary>
    /// Fills the texts, remembers what to do on acceptance and opens. The loader asks for the screen
    /// before the screens are initialised, so it is initialised first, as the loading screen is.
    /// </summary>
    public virtual void Open(Action accepted)
    {
        if (IsNotInitialized) Init();
        _accepted = accepted;
        if (_title != null) _title.Text = Localization.Localized("welcome");
        if (_text1 != null) _text1.Text = Localization.Localized("we_have_updated_our_terms");
        if (_text2 != null) _text2.Text = Localization.Localized("accept_text");
        _btnAccept?.SetText(Localization.Localized("accept_button"));
        _btnTerms?.SetText(Localization.Localized("terms_of_service"));
        _btnPrivacy?.SetText(Localization.Localized("privacy_policy"));
        Open();
    }

    /// <summary>Stores the acceptance (flushed, so a crash right after keeps it), then lets the loader go on.</summary>
    public virtual void OnPressedAccept()
    {
        var store = PreferenceStore.Current;
        store.SetString(TERMS_KEY, string.Empty);
        store.Save();
        var accepted = _accepted;
        _accepted = null;
        accepted?.Invoke();
        Close();
    }

    // one page holds both the terms and the privacy policy
    public virtual void OnPressedTerms() => SettingsLinks.Open(SettingsLinks.TermsUrl, "terms");
    public virtual void OnPressedPrivacy() => SettingsLinks.Open(SettingsLinks.TermsUrl, "terms");

    public static WelcomeUI Build(SceneObject? parent)
    {
        return WindowBuilder<WelcomeUI>.Create(nameof(WelcomeUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: false)
            // the loading scene shows through, dimmed, around the card
            .Backdrop(new Color(0.10f, 0.12f, 0.18f, 0.5f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.06f, 0.27f), new(0.94f, 0.73f)).Offsets(default, default)))
            .Content((panel, w) =>
            {
                w._title = ScreenParts.Text(panel, "Title", new(0f, 0.82f), new(1f, 0.95f), 88f, ScreenParts.TITLE, 60f, wrap: false);
                panel.AddChild("Rule").Anchors(new(0.1f, 0.80f), new(0.9f, 0.80f)).Offsets(new(0, -4), new(0, 4))
                    .Image(Color.White, ScreenParts.Ui(UiSprites.Divider), ImageType.Sliced);
                w._text1 = ScreenParts.Text(panel, "Text1", new(0f, 0.58f), new(1f, 0.78f), 50f, margin: 80f);
                w._text2 = ScreenParts.Text(panel, "Text2", new(0f, 0.38f), new(1f, 0.58f), 42f, margin: 80f);
                w._btnTerms = ScreenParts.Button(panel, "Terms", new(0.07f, 0.23f), new(0.485f, 0.34f), UiSprites.ButtonSecondary, 40f);
                w._btnPrivacy = ScreenParts.Button(panel, "Privacy", new(0.515f, 0.23f), new(0.93f, 0.34f), UiSprites.ButtonSecondary, 40f);
                w._btnAccept = ScreenParts.Button(panel, "Accept", new(0.2f, 0.06f), new(0.8f, 0.19f), UiSprites.ButtonPrimary, 56f);
            })
            .Build();
    }
}
