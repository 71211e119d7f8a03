using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// One kind of notification card. The card shows its subjects one at a time; the continue button of
/// the overlay appears once the card has been shown for a second.
/// </summary>
public abstract class NotificationsWidget : BaseGUIBehaviour
{
    public const float CONTINUE_DELAY = 1f;
    public const string BURST_SPRITE = "ui/CardBurst";

    public Image? Image;
    public Label? Label;
    public Label? Description;
    public bool IsOpened { get; private set; }
    protected BaseButton? _btnContinue;
    public float _leftButtonDelay = CONTINUE_DELAY;

    /// <summary>Hides the card.</summary>
    public void Init() => SceneObject.SetActive(false);

    /// <summary>
    /// Shows the card. Each card waits its own second before the continue button shows, so a double
    /// tap cannot dismiss a card the player has not seen.
    /// </summary>
    public virtual void Open()
    {
        _leftButtonDelay = CONTINUE_DELAY;
        _btnContinue?.SceneObject.SetActive(false);
        IsOpened = true;
        SceneObject.SetActive(true);
    }

    public virtual void Close()
    {
        IsOpened = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The deferred action, run after the whole queue has been dismissed.</summary>
    public virtual void Execute() { }

    public override void UpdateMe(float deltaTime)
    {
        base.UpdateMe(deltaTime);
        _leftButtonDelay -= deltaTime;
        if (_leftButtonDelay <= 0f) _btnContinue?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// On a dismissal: hands the queued item of the card just closed to <paramref name="announce"/>, in
    /// queue order, then empties the queue once the last card is gone.
    /// </summary>
    protected static void AnnounceDismissed<T>(List<T> queue, ref int current, Action<T> announce)
    {
        int index = queue.Count - current;
        current--;
        if (index >= 0 && index < queue.Count) announce(queue[index]);
        if (current <= 0)
        {
            current = 0;
            queue.Clear();
        }
    }

    protected void SetButton(BaseButton? btnContinue) => _btnContinue = btnContinue;

    protected void SetContinueText() => _btnContinue?.SetText(Localization.Localized(Tokens.continue_text));

    protected void SetTexts(string label, string description)
    {
        if (Label != null) Label.Text = label;
        if (Description != null) Description.Text = description;
    }

    protected void SetPicture(Sprite sprite)
    {
        if (Image != null) Image.Sprite = sprite;
    }

    // ---- the layout every card shares: title, picture on a light burst, description ----

    /// <summary>Builds a card of type T that fills <paramref name="parent"/>; <paramref name="more"/> adds the kind's own rows.</summary>
    public static T BuildCard<T>(UiNode parent, string name, Action<UiNode, T>? more = null) where T : NotificationsWidget, new()
    {
        var node = parent.AddChild(name).Stretch();
        var card = node.Object.AddComponent<T>();
        card.Label = ScreenParts.Text(node, "Title", new(0f, 0.86f), new(1f, 0.95f), 80f, ScreenParts.TITLE, 60f, wrap: false);
        node.AddChild("Burst").Anchor(0.5f, 0.64f).Size(620f, 620f).Image(Color.White, Burst(), configure: i => i.RaycastTarget = false);
        card.Image = node.AddChild("Picture").Anchor(0.5f, 0.64f).Size(400f, 400f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card.Description = ScreenParts.Text(node, "Description", new(0f, 0.22f), new(1f, 0.40f), 50f, margin: 70f, rich: true);
        more?.Invoke(node, card);
        return card;
    }

    // soft rays behind the picture
    private static string Burst()
    {
        var atlas = GameResources.Atlas;
        if (atlas.Contains(BURST_SPRITE)) return BURST_SPRITE;
        atlas.Define(BURST_SPRITE, 256, 256, img =>
        {
            var c = new Vector2(128f, 128f);
            for (int y = 0; y < 256; y++)
                for (int x = 0; x < 256; x++)
                {
                    var d = new Vector2(x + 0.5f, y + 0.5f) - c;
                    float r = d.Length() / 128f;
                    if (r >= 1f) continue;
                    float rays = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(d.Y, d.X) * 12f);
                    float glow = (1f - r) * (1f - r);
                    float a = Math.Clamp(glow * (0.55f + 0.45f * rays) * 1.3f, 0f, 1f);
                    img.SetPixel(x, y, new Color(1f, 0.93f, 0.62f, a));
                }
        });
        return BURST_SPRITE;
    }
}
