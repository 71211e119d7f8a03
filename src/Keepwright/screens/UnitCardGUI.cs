/*
 * Builds and runs one card of the team window. Build lays out the picture, attack line and in-team
 * overlay, and Redraw then ties the card to a worker and says whether that worker is already in
 * the team. A tap goes to OnPressedCard, which asks the BattleModel to add or remove the worker
 * and moves the overlay to match. The locked flag here means "in the team", not "unavailable", and
 * the flag and overlay have to change together.
 */
using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>A battle worker's card in the team window: tapped, it puts the worker in the team or takes it out.</summary>
public class UnitCardGUI : BaseGUIBehaviour
{
    public const float WIDTH = 240f, HEIGHT = 300f;

    public Image? _avatar;
    public Image? _back;
    public Image? _lockedImage;
    public Label? _attack;
    public BaseButton? _btnCard;
    public Color _commonColor = ArtPalette.GrassLight.Base;
    public Color _rareColor = ArtPalette.RoofBlue.Base;
    public Color _epicColor = ArtPalette.PotionViolet.Base;
    public Color _legendaryColor = ArtPalette.Gold.Base;
    public WorkerModel? _worker;
    /// <summary>
    /// True while the worker is in the team; it decides whether the next tap removes or adds.
    /// </summary>
    public bool _locked;

    public WorkerModel? Worker => _worker;
    public bool IsLocked => _locked;

    /// <summary>
    /// Ties the card to a worker, and can be called again to show another one. It takes the team
    /// state from the caller and does not ask the battle for it.
    /// </summary>
    public void Redraw(WorkerModel worker, bool locked)
    {
        _btnCard?.SetListener(OnPressedCard);
        _locked = locked;
        _worker = worker;
        _lockedImage?.SceneObject.SetActive(locked);
        if (_avatar != null) _avatar.Sprite = GameResourcesTools.GetCharacterSprite(worker.Type.ToString());
        if (_attack != null) _attack.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name=Attack> {0}", worker.Attack);
        // Only the class tint may follow this return, since a card without a background leaves
        // here. A class outside the four cases keeps the tint it had.
        if (_back == null) return;
        switch (worker.Class)
        {
            case WorkerClasses.Common: _back.Color = _commonColor; break;
            case WorkerClasses.Rare: _back.Color = _rareColor; break;
            case WorkerClasses.Epic: _back.Color = _epicColor; break;
            case WorkerClasses.Legendary: _back.Color = _legendaryColor; break;
        }
    }

    public void OnPressedCard()
    {
        var battle = ModelManager.Get<BattleModel>();
        if (battle == null || _worker == null) return;
        if (_locked)
        {
            SetMark(false);
            battle.RemoveUnit(_worker);
        }
        else if (battle.CanAddPlayerUnit())
        {
            // the battle refuses some adds (a fight under way, a repeat): the mark follows its answer
            if (!battle.AddPlayerUnit(_worker)) return;
            // Reached only after an accepted add, so a refused one leaves the mark alone and sends
            // no event.
            SetMark(true);
            AppEventsProvider.TriggerEvent(MetaEvents.BattleUnitElement);
        }
        else MessageContainer.ShowToast(Localization.Localized(nameof(Tokens.full_team)));
    }

    public void UnlockCard() => SetMark(false);

    /// <summary>
    /// Keeps the flag and the overlay in step; setting one alone would make the next tap do the
    /// opposite of what the card shows.
    /// </summary>
    private void SetMark(bool locked)
    {
        _locked = locked;
        _lockedImage?.SceneObject.SetActive(locked);
    }

    public static UnitCardGUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("UnitCard", parent).Anchor(0f, 1f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT);
        var card = root.Object.AddComponent<UnitCardGUI>();
        root.Image(Color.White, configure: i => { i.Sprite = BattleAssets.Art(BattleArt.CARD_BACK); i.Type = ImageType.Sliced; }).Button();
        card._back = root.Object.GetComponent<Image>();
        card._btnCard = ScreenParts.Wrap(root, null);
        card._avatar = root.AddChild("Avatar").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Position(0f, -16f).Size(200f, 200f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._attack = root.AddChild("Attack").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Offsets(new(10f, 10f), new(-10f, 76f))
            .Label("", 46f, Color.White, Alignment.MiddleCenter, l => { l.RichText = true; l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        card._lockedImage = root.AddChild("InTeam").Stretch(6f).Image(new Color(1f, 1f, 1f, 0.3f), configure: i => i.RaycastTarget = false)
            .Object.GetComponent<Image>();
        // The star is a child of the overlay, so switching the overlay on or off takes the star
        // with it.
        UiBuilder.Node("Check", card._lockedImage!.SceneObject).Anchor(1f, 1f).Pivot(1f, 1f).Position(-8f, -8f).Size(90f, 90f)
            .Image(Color.White, configure: i => { i.Sprite = BattleAssets.Art("Star"); i.PreserveAspect = true; i.RaycastTarget = false; });
        card._lockedImage.SceneObject.SetActive(false);
        return card;
    }
}
