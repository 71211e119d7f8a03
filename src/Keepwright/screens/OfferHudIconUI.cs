using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The HUD icon of a running offer: its picture and the time it has left.</summary>
public class OfferHudIconUI : BaseBehaviour
{
    public Image? _image;
    public Label? _timer;
    public BaseButton? _button;
    private int _drawnSeconds = int.MinValue;

    /// <summary>The bound offer; none until opened.</summary>
    public OfferModel? OfferModel { get; protected set; }

    /// <summary>Binds the icon to the offer and shows it.</summary>
    public virtual void Open(OfferModel offer)
    {
        OfferModel = offer;
        if (_image != null)
        {
            _image.Sprite = BaseOffer.Picture(offer.OfferData.OfferImage);
            _image.Color = Color.White;
        }
        if (_timer != null) _timer.Text = TimeAndValuesDrawer.GetTimeStr(offer.Duration, true);
        _drawnSeconds = int.MinValue;
        _button?.SetListener(OpenDetails);
        SceneObject.SetActive(true);
    }

    /// <summary>The timer text from the offer's time left on the HUD.</summary>
    public virtual void Redraw()
    {
        if (_timer == null || OfferModel == null) return;
        // the text changes once a second; the frames between format nothing
        int seconds = (int)MathF.Ceiling(OfferModel.Duration);
        if (seconds == _drawnSeconds) return;
        _drawnSeconds = seconds;
        _timer.Text = TimeAndValuesDrawer.GetTimeStr(OfferModel.Duration, false);
    }

    public void OpenDetails()
    {
        if (OfferModel != null) GameGUI.Get<OfferHudDetailsUI>()?.Open(OfferModel);
    }

    /// <summary>A round icon with its timer under it.</summary>
    public static OfferHudIconUI Build()
    {
        var node = UiBuilder.Node(nameof(OfferHudIconUI)).Size(170f, 200f);
        node.Child("Icon", i => i.Anchor(0.5f, 1f).Pivot(0.5f, 1f).Size(170f, 170f)
            .Image(new Color(0.98f, 0.85f, 0.35f)).Button());
        node.Child("Timer", t => t.Anchor(0.5f, 0f).Pivot(0.5f, 0f).Size(200f, 50f)
            .Label(string.Empty, 36f, Color.White, Alignment.MiddleCenter));
        var icon = node.Object.AddComponent<OfferHudIconUI>();
        icon._image = node.Object.Find("Icon")!.GetComponent<Image>();
        icon._timer = node.Object.Find("Timer")!.GetComponent<Label>();
        var button = node.Object.Find("Icon")!;
        icon._button = ScreenParts.Wrap(UiBuilder.Wrap(button), null);
        return icon;
    }
}
