/*
 * Fills a dialog panel with one quest's picture, texts, progress and rewards. Build creates the
 * nodes and labels once, and Open with a quest then writes every value before it calls the
 * inherited Open to show the panel. The values are a snapshot: nothing here listens to the quest,
 * so later progress appears only when the panel is opened with it again. The rewards are written
 * as rich text with sprite tags, which ties GetRewardsText to the way Build sets up that label.
 */
using System.Globalization;
using System.Text;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>One quest in full: picture, title, short and long description, progress and rewards.</summary>
public class QuestDetailsDialogWindow : DialogPanel
{
    public Label? _label;
    public Label? _description;
    public Label? _sliderText;
    public Label? _longDescription;
    public Label? _rewards;
    public Slider? _slider;
    public BaseButton? _btnClose;
    public Image? _questImage;
    public BaseQuestHandler? _quest;

    /// <summary>
    /// Returns the panel itself so that a caller can chain on it. The picture comes from the
    /// caller, as the quest is not asked for one here.
    /// </summary>
    public QuestDetailsDialogWindow Open(BaseQuestHandler quest, Sprite? sprite)
    {
        _quest = quest;
        _btnClose?.SetListener(OnPressedClose);
        if (_questImage != null)
        {
            _questImage.Sprite = sprite;
            // Without a sprite the image is switched off, and a later call with a sprite switches
            // it on again.
            _questImage.Enabled = sprite != null;
        }
        SetText(_label, Localization.Localized(Tokens.quest));
        // Text keys are made from the quest's ID: quest 1230 looks up "quest_desc_1230" and, for
        // the long text, "quest_long_desc_1230".
        SetText(_description, Localization.Localized(string.Format(CultureInfo.InvariantCulture, "quest_desc_{0}", quest.ID)));
        SetText(_longDescription, Localization.Localized(string.Format(CultureInfo.InvariantCulture, "quest_long_desc_{0}", quest.ID)));
        SetText(_sliderText, TimeAndValuesDrawer.GetRoundedValueStr(quest.CurrentCount) + " / " + TimeAndValuesDrawer.GetRoundedValueStr(quest.NeedCount));
        // The bar takes the same two numbers as the text above it, but unrounded.
        if (_slider != null) _slider.Value = DoubleSpeedDialogWindow.Ratio(quest.CurrentCount, quest.NeedCount);
        SetText(_rewards, GetRewardsText(quest.Rewards));
        // Comes last so that the panel is already filled when it is shown.
        Open();
        return this;
    }

    /// <summary>One piece a reward, in list order, each followed by two blanks; kinds without a picture add nothing.</summary>
    public static string GetRewardsText(IReadOnlyList<Reward> rewards)
    {
        var text = new StringBuilder();
        foreach (var reward in rewards)
        {
            var value = TimeAndValuesDrawer.GetRoundedValueStr(reward.Value);
            // The tag names must match sprites the label can draw. A currency uses its own type as
            // the name, while workers and buildings share one card picture each, whichever card is
            // given.
            switch (reward.Type)
            {
                case RewardTypes.Currency:
                    text.Append(CultureInfo.InvariantCulture, $"<sprite name={reward.CurrencyType}> x{value}  ");
                    break;
                case RewardTypes.Worker:
                    text.Append("<sprite name=CardWorkers> x").Append(value).Append("  ");
                    break;
                case RewardTypes.Building:
                    text.Append("<sprite name=CardBuildings> x").Append(value).Append("  ");
                    break;
            }
        }
        // An empty list gives an empty string, which clears the rewards of a quest shown earlier.
        return text.ToString();
    }

    private static void SetText(Label? label, string text)
    {
        // A panel built without one of the labels skips that text instead of failing.
        if (label != null) label.Text = text;
    }

    public virtual void OnPressedClose() => CloseLayer();

    /// <summary>
    /// The window is optional and is only stored as the panel's parent. The close button gets its
    /// listener in Open, not here.
    /// </summary>
    public static QuestDetailsDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(QuestDetailsDialogWindow)).Anchors(new(0.06f, 0.3f), new(0.94f, 0.7f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<QuestDetailsDialogWindow>();
        panel._parentWindow = window;
        panel._label = ScreenParts.Text(node, "Title", new(0f, 0.85f), new(1f, 0.96f), 72f, ScreenParts.TITLE, 60f, wrap: false);
        panel._questImage = node.AddChild("Picture").Anchors(new(0.06f, 0.6f), new(0.3f, 0.84f)).Offsets(default, default)
            .Image(Color.White, configure: i => i.PreserveAspect = true).Object.GetComponent<Image>();
        panel._description = ScreenParts.Text(node, "Description", new(0.3f, 0.6f), new(1f, 0.84f), 50f, ScreenParts.TITLE);
        panel._longDescription = ScreenParts.Text(node, "LongDescription", new(0f, 0.42f), new(1f, 0.6f), 42f, margin: 70f);
        // Out hands back the slider's node so that the progress text can be placed inside it, over
        // the bar.
        node.AddChild("Slider").Anchors(new(0.1f, 0.33f), new(0.9f, 0.4f)).Offsets(default, default)
            .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
            .Slider(0f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFill)).Out(out var slider);
        panel._slider = slider.Object.GetComponent<Slider>();
        panel._sliderText = ScreenParts.Text(slider, "Progress", new(0f, 0f), new(1f, 1f), 40f, Color.White, 0f, wrap: false);
        // Rich text must stay on here, or the sprite tags from GetRewardsText would show as plain
        // characters.
        panel._rewards = ScreenParts.Text(node, "Rewards", new(0f, 0.2f), new(1f, 0.32f), 52f, ScreenParts.TITLE, wrap: false, rich: true);
        panel._btnClose = ScreenParts.Button(node, "Close", new(0.3f, 0.04f), new(0.7f, 0.18f), UiSprites.ButtonPrimary, 52f);
        DialogTexts.Localized(panel._btnClose, "ok");
        return panel;
    }
}
