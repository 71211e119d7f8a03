using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>Builders of the small HUD pieces that many screens share: badges and currency counters.</summary>
public static class HudWidgets
{
    public static readonly Color BADGE_COLOR = new(0.86f, 0.16f, 0.14f);
    public static readonly Color COUNTER_BACK = new(0f, 0f, 0f, 0.45f);
    public static readonly Color PLUS_COLOR = new(0.30f, 0.68f, 0.26f);
    /// <summary>The plus button's side as a share of the counter's height.</summary>
    private const float PLUS_SIZE = 0.75f;

    /// <summary>A red dot with a white count at the top right corner of <paramref name="parent"/>, hidden until redrawn.</summary>
    public static BadgeNotification Badge(SceneObject parent, BadgeNotificationType type, float size = 56f)
    {
        var node = UiBuilder.Node("Badge", parent).Anchor(1f, 1f).Pivot(0.5f, 0.5f).Position(-size * 0.2f, -size * 0.2f)
            .Size(size, size).Image(BADGE_COLOR, configure: i => i.RaycastTarget = false);
        // the count keeps to the legible floor even on a small dot
        node.Child("Count", c => c.Stretch(4f).Label("0", MathF.Max(size * 0.6f, TownLayout.MIN_LEGIBLE + 1f), Color.White, Alignment.MiddleCenter, l =>
        {
            l.WordWrap = false;
            l.AutoSize = true;
            l.MinFontSize = TownLayout.MIN_LEGIBLE;
        }));
        var badge = node.Object.AddComponent<BadgeNotification>();
        badge._type = type;
        badge._text = node.Object.Children[0].GetComponent<Label>();
        node.Object.SetActive(false);
        return badge;
    }

    /// <summary>
    /// A currency counter: a dark strip with the currency's icon at the left, the amount as rich text and,
    /// when <paramref name="withPlus"/>, a "+" button at the right (returned in <paramref name="plus"/>).
    /// </summary>
    public static MetaHUDCurrency Counter(SceneObject parent, CurrencyTypes type, out BaseButton? plus, int eventId = 0,
        bool withPlus = false, float width = 360f, float height = 100f)
    {
        var node = UiBuilder.Node("Currency" + type, parent).Size(width, height).Image(COUNTER_BACK, configure: i => i.RaycastTarget = false);
        node.Child("Icon", i => i.Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(0f, 0f).Size(height, height)
            .Image(Color.White, configure: img =>
            {
                img.Sprite = GameResourcesTools.GetIconSprite(type);
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            }));
        // the value runs from the icon to the plus so that long amounts keep to the legible floor in the town's bar
        float plusSize = height * PLUS_SIZE;
        float right = withPlus ? plusSize + 2f : 8f;
        node.Child("Value", v => v.Stretch().Offsets(new(height + 2f, 0f), new(-right, 0f))
            .Label("0", height * 0.55f, Color.White, Alignment.MiddleLeft, l =>
            {
                l.WordWrap = false;
                l.AutoSize = true;
                l.MinFontSize = height * 0.25f;
            }));
        var counter = node.Object.AddComponent<MetaHUDCurrency>();
        counter._currencyType = type;
        counter._eventId = eventId;
        counter._valueLabel = node.Object.Find("Value")!.GetComponent<Label>();
        plus = null;
        if (withPlus)
        {
            var p = node.AddChild("Plus").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Size(plusSize, plusSize).Image(PLUS_COLOR).Button();
            p.Child("Text", t => t.Stretch().Label("+", height * 0.7f, Color.White, Alignment.MiddleCenter));
            var button = p.Object.AddComponent<ScreenSpaceButton>();
            button._button = p.Object.GetComponent<Button>();
            button._image = p.Object.GetComponent<Image>();
            button._text = p.Object.Children[0].GetComponent<Label>();
            plus = button;
        }
        return counter;
    }
}
