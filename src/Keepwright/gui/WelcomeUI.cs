using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>Asks a new player to accept the terms before the game loads the save.</summary>
public class WelcomeUI : ScreenSpaceGUI
{
    public const string TERMS_KEY = "TermsIsAccepted";
    public const int SORTING_ORDER = 110;
    public const string TERMS_URL = "https://keepwright.example.org/terms";

    public Label? _title;
    public Label? _text1;
    public Label? _text2;
    public BaseButton? _btnAccept;
    public BaseButton? _btnTerms;
    public BaseButton? _btnPrivacy;
    private Action? _accepted;

    public WelcomeUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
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

    /// <summary>Fills the texts, remembers what to do on acceptance and opens.</summary>
    public virtual void Open(Action accepted)
    {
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

    public virtual void OnPressedTerms() => Application.OpenUrl(TERMS_URL);
    public virtual void OnPressedPrivacy() => Application.OpenUrl(TERMS_URL);

    private static readonly Color PANEL = new(0.96f, 0.92f, 0.82f);
    private static readonly Color TEXT = new(0.25f, 0.16f, 0.08f);
    private static readonly Color ACCEPT = new(0.30f, 0.62f, 0.28f);
    private static readonly Color LINK = new(0.30f, 0.45f, 0.70f);

    public static WelcomeUI Build(SceneObject? parent)
    {
        return WindowBuilder<WelcomeUI>.Create(nameof(WelcomeUI), SORTING_ORDER, parent)
            .Backdrop(new Color(0f, 0f, 0f, 0.55f))
            .PlacePanel(p => p.Anchors(new(0.06f, 0.25f), new(0.94f, 0.75f)).Offsets(default, default).Image(PANEL))
            .Content((panel, w) =>
            {
                panel.Child("Title", t => w._title = t.Anchors(new(0f, 0.82f), new(1f, 0.96f)).Offsets(new(40, 0), new(-40, 0))
                    .Label("welcome", 80f, TEXT).Object.GetComponent<Label>());
                panel.Child("Text1", t => w._text1 = t.Anchors(new(0f, 0.56f), new(1f, 0.80f)).Offsets(new(60, 0), new(-60, 0))
                    .Label(string.Empty, 46f, TEXT, Alignment.MiddleCenter, l => l.WordWrap = true).Object.GetComponent<Label>());
                panel.Child("Text2", t => w._text2 = t.Anchors(new(0f, 0.38f), new(1f, 0.56f)).Offsets(new(60, 0), new(-60, 0))
                    .Label(string.Empty, 40f, TEXT, Alignment.MiddleCenter, l => l.WordWrap = true).Object.GetComponent<Label>());
                w._btnTerms = Button(panel, "Terms", new(0.06f, 0.24f), new(0.48f, 0.34f), LINK);
                w._btnPrivacy = Button(panel, "Privacy", new(0.52f, 0.24f), new(0.94f, 0.34f), LINK);
                w._btnAccept = Button(panel, "Accept", new(0.2f, 0.05f), new(0.8f, 0.19f), ACCEPT);
            })
            .Build();
    }

    private static BaseButton Button(UiNode panel, string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max, Color color)
    {
        var node = panel.AddChild(name).Anchors(min, max).Offsets(default, default).Image(color).Button();
        node.Child("Text", t => t.Stretch().Label(name, 44f, Color.White, Alignment.MiddleCenter));
        var button = node.Object.AddComponent<ScreenSpaceButton>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = node.Object.Children[0].GetComponent<Label>();
        return button;
    }
}
