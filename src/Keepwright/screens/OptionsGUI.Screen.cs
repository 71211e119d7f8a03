using Keepwright.State;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>
/// The settings window: the music and sound switches, one button per text language, the terms and privacy
/// links. It stores nothing itself: the player settings do, and the game applies a new language.
/// </summary>
public partial class OptionsGUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 45;
    public const string TERMS_KEY = "terms_of_service";
    public const string PRIVACY_KEY = "privacy_policy";

    public Sprite? _imageActive;
    public Sprite? _imageDisable;
    public Color _colorActive = Color.White;
    public Color _colorDisable = new(0.86f, 0.84f, 0.8f);
    public UiFont _fontActive = UiFont.Bold;
    public UiFont _fontDisable = UiFont.Regular;
    public BaseButton? _btnMusic;
    public BaseButton? _btnSound;
    public BaseButton? _btnClose;
    public BaseButton? _btnTerms;
    public BaseButton? _btnPrivacy;
    public readonly List<BaseButton> _languageButtons = new();
    public Label? _label;
    public Label? _musicLabel;
    public Label? _soundLabel;
    public Label? _languageLabel;
#if DEV_BUILD
    // only a developer build has them at all; they show with the developer panel's switch
    public BaseButton? _btnSendLogs;
    public BaseButton? _btnSendSave;
    public BaseButton? _btnAddGold;
    public BaseButton? _btnAddPotions;
    public BaseButton? _btnAddHard;
#endif
    public PlayerSettings? _settings;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _settings = PlayerSettings.Instance;
            _btnMusic?.SetListener(OnClickMusic);
            _btnSound?.SetListener(OnClickSound);
            _btnClose?.SetListener(Close);
            _btnTerms?.SetListener(OnPressedTerms);
            _btnPrivacy?.SetListener(OnPressedPrivacy);
#if DEV_BUILD
            _btnAddGold?.SetListener(Cheats.AddSoft);
            _btnAddPotions?.SetListener(Cheats.AddPotion);
            // a key chord, so a stray tap adds nothing
            _btnAddHard?.SetListener(() => { if (Input.TextEntered.Contains('h', StringComparison.OrdinalIgnoreCase)) Cheats.AddHard125(); });
            foreach (var dev in new[] { _btnSendLogs, _btnSendSave, _btnAddGold, _btnAddPotions, _btnAddHard })
                dev?.SceneObject.SetActive(DevFlags.SHOW_DEV_UI);
            if (DevFlags.SHOW_DEV_UI)
            {
                _btnSendLogs?.SetListener(() => ModelManager.Find<ILogSender>()?.SendLog());
                _btnSendSave?.SetListener(GameSave.ShareSave);
            }
#endif
            foreach (var button in _languageButtons)
            {
                var pressed = button;
                button.SetListener(() => ChangeLanguage(pressed));
            }
            SetAudioButtonStatus(_btnMusic, !_settings.IsMuteMusic);
            SetAudioButtonStatus(_btnSound, !_settings.IsMuteSound);
            SetCurrentLanguage();
        }
        base.Init();
    }

    /// <summary>The switches and language buttons stay as they were left; only the link texts are set.</summary>
    public override BaseGUI Open()
    {
        SetLinkTexts();
        return base.Open();
    }

    /// <summary>On: the channel plays.</summary>
    public void SetAudioButtonStatus(BaseButton? btn, bool flag)
    {
        if (btn == null) return;
        btn.SetSprite(flag ? _imageActive : _imageDisable);
        btn.SetText(Localization.Localized(flag ? Tokens.on : Tokens.off));
        btn.SetTextFont(flag ? _fontActive : _fontDisable);
        btn.SetTextColor(flag ? _colorActive : _colorDisable);
    }

    public void OnClickMusic()
    {
        var settings = _settings ?? PlayerSettings.Instance;
        RaiseMusicMuteChanged(!settings.IsMuteMusic);
        SetAudioButtonStatus(_btnMusic, !settings.IsMuteMusic);
    }

    public void OnClickSound()
    {
        var settings = _settings ?? PlayerSettings.Instance;
        RaiseSoundMuteChanged(!settings.IsMuteSound);
        SetAudioButtonStatus(_btnSound, !settings.IsMuteSound);
    }

    /// <summary>The button's place in the list is the language; pressing the current one applies it again.</summary>
    public void ChangeLanguage(BaseButton pressedButton)
    {
        for (int i = 0; i < _languageButtons.Count; i++)
            if (_languageButtons[i] == pressedButton && Enum.IsDefined(typeof(Language), i)) RaiseLanguageChanged((Language)i);
        SetCurrentLanguage();
        UpdateLocalization();
    }

    public void SetCurrentLanguage()
    {
        int current = (int)Localization.CurrentLanguage;
        for (int i = 0; i < _languageButtons.Count; i++)
        {
            bool on = i == current;
            var button = _languageButtons[i];
            button.SetSprite(on ? _imageActive : _imageDisable);
            button.SetTextColor(on ? _colorActive : _colorDisable);
            button.SetTextFont(on ? _fontActive : _fontDisable);
        }
    }

    /// <summary>
    /// The switch texts follow the mute flags, then the captions and links; the quest cards and the store's
    /// offers carry texts of their own, so they are filled again.
    /// </summary>
    public override void UpdateLocalization()
    {
        var settings = _settings ?? PlayerSettings.Instance;
        _btnMusic?.SetText(Localization.Localized(settings.IsMuteMusic ? Tokens.off : Tokens.on));
        _btnSound?.SetText(Localization.Localized(settings.IsMuteSound ? Tokens.off : Tokens.on));
        if (_label != null) _label.Text = Localization.Localized(Tokens.settings);
        if (_musicLabel != null) _musicLabel.Text = Localization.Localized(Tokens.music);
        if (_soundLabel != null) _soundLabel.Text = Localization.Localized(Tokens.sound);
        if (_languageLabel != null) _languageLabel.Text = Localization.Localized(Tokens.language);
        SetLinkTexts();
        if (GameGUI.Find<QuestsGUI>() is { } quests)
        {
            quests.FillQuestList();
            quests.RedrawEpisode();
        }
        GameGUI.Find<StoreGUI>()?.FillOffers(false);
    }

    private void SetLinkTexts()
    {
        _btnTerms?.SetText(Localization.Localized(TERMS_KEY));
        _btnPrivacy?.SetText(Localization.Localized(PRIVACY_KEY));
    }

    public void OnPressedTerms() => SettingsLinks.Open(SettingsLinks.TermsUrl, "terms");

    public void OnPressedPrivacy() => SettingsLinks.Open(SettingsLinks.TermsUrl, "privacy");

    /// <summary>The close button drawn as the UI kit's round cross, as on the small panels.</summary>
    internal static void RoundClose(UiNode node)
    {
        var image = node.Object.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = GameResources.Atlas.Get(ScreenParts.Ui(UiSprites.ButtonClose));
        image.PreserveAspect = true;
        node.Object.Children[0].SetActive(false);
    }

    /// <summary>The language buttons' captions: each language in its own tongue.</summary>
    public static readonly string[] LANGUAGE_NAMES = { "Русский", "English" };

    public static OptionsGUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<OptionsGUI>.Create(nameof(OptionsGUI), SORTING_ORDER, parent)
            .Flags(updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.06f, 0.25f), new(0.94f, 0.75f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .CloseButton(RoundClose)
            .Content((panel, w) =>
            {
                w._imageActive = GameResources.Atlas.Get(ScreenParts.Ui(UiSprites.ButtonPrimary));
                w._imageDisable = GameResources.Atlas.Get(ScreenParts.Ui(UiSprites.ButtonDisabled));
                w._label = ScreenParts.Text(panel, "Title", new(0f, 0.86f), new(1f, 0.96f), 80f, ScreenParts.TITLE, 180f, wrap: false);
                w._musicLabel = ScreenParts.Text(panel, "MusicLabel", new(0.04f, 0.7f), new(0.5f, 0.8f), 60f, ScreenParts.TEXT, 20f, wrap: false);
                w._btnMusic = ScreenParts.Button(panel, "Music", new(0.54f, 0.7f), new(0.92f, 0.8f), UiSprites.ButtonPrimary, 54f);
                w._soundLabel = ScreenParts.Text(panel, "SoundLabel", new(0.04f, 0.57f), new(0.5f, 0.67f), 60f, ScreenParts.TEXT, 20f, wrap: false);
                w._btnSound = ScreenParts.Button(panel, "Sound", new(0.54f, 0.57f), new(0.92f, 0.67f), UiSprites.ButtonPrimary, 54f);
                panel.AddChild("Divider").Anchors(new(0.1f, 0.535f), new(0.9f, 0.55f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.Divider), configure: i => i.RaycastTarget = false);
                w._languageLabel = ScreenParts.Text(panel, "LanguageLabel", new(0f, 0.43f), new(1f, 0.51f), 60f, ScreenParts.TEXT, 40f, wrap: false);
                for (int i = 0; i < LANGUAGE_NAMES.Length; i++)
                {
                    float x = 0.08f + i * 0.44f;
                    var button = ScreenParts.Button(panel, "Language" + (Language)i, new(x, 0.31f), new(x + 0.40f, 0.41f), UiSprites.ButtonPrimary, 52f);
                    button.SetText(LANGUAGE_NAMES[i]);
                    w._languageButtons.Add(button);
                }
                w._btnTerms = ScreenParts.Button(panel, "Terms", new(0.08f, 0.17f), new(0.92f, 0.26f), UiSprites.ButtonSecondary, 46f);
                w._btnPrivacy = ScreenParts.Button(panel, "Privacy", new(0.08f, 0.06f), new(0.92f, 0.15f), UiSprites.ButtonSecondary, 46f);
#if DEV_BUILD
                var dev = panel.AddChild("DevButtons").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 1f).Size(0f, 90f).Position(0f, -10f)
                    .HorizontalLayout(10f, controlHeight: true);
                ScreenSpaceButton DevButton(string name)
                {
                    var node = dev.AddChild(name).Size(190f, 90f).Image(Color.White, ScreenParts.Ui(UiSprites.ButtonDanger), ImageType.Sliced).Button();
                    var label = node.AddChild("Text").Stretch(6f).Label(name, 30f, Color.White, Alignment.MiddleCenter).Object.GetComponent<Label>();
                    return ScreenParts.Wrap(node, label);
                }
                w._btnAddGold = DevButton("+Soft");
                w._btnAddPotions = DevButton("+Potion");
                w._btnAddHard = DevButton("+Hard (H)");
                w._btnSendLogs = DevButton("Send log");
                w._btnSendSave = DevButton("Send save");
#endif
            });
        var window = builder.Build();
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}
