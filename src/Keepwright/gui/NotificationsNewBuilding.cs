/*
 * Queues finished buildings and shows one each time the card opens. InitParams adds to the queue,
 * Open fills the shared card from the building at the current index, and Close moves the index on.
 * Execute counts the index back down and empties the queue at zero, so it has to run once per
 * closed card.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>The card of a building whose construction has finished.</summary>
public class NotificationsNewBuilding : NotificationsWidget
{
    public Label? _buildingName;
    public readonly List<BuildingModel> _buildings = new();
    public int _currentBuilding;

    public NotificationsNewBuilding InitParams(BaseButton? btnContinue, BuildingModel building)
    {
        SetButton(btnContinue);
        _buildings.Add(building);
        return this;
    }

    public override void Open()
    {
        SetContinueText();
        // With the index past the end of the queue the card still opens, but keeps the texts and
        // picture it had.
        if (_currentBuilding >= 0 && _currentBuilding < _buildings.Count)
        {
            var type = _buildings[_currentBuilding].Type;
            SetTexts(Localization.Localized(Tokens.new_building), Localization.Localized($"desc_{type}"));
            SetPicture(GameResourcesTools.GetBuildingSprite(type));
            if (_buildingName != null) _buildingName.Text = Localization.Localized(type.ToString());
        }
        base.Open();
    }

    public override void Close()
    {
        _currentBuilding++;
        base.Close();
    }

    public override void Execute()
    {
        _currentBuilding--;
        // Three closed cards leave the index at 3; three calls take it through 2 and 1 to 0, where
        // the list is cleared and the next batch can start at index 0.
        if (_currentBuilding == 0) _buildings.Clear();
    }

    public static NotificationsNewBuilding Build(UiNode parent) =>
        BuildCard<NotificationsNewBuilding>(parent, "NewBuilding", (node, card) =>
            card._buildingName = ScreenParts.Text(node, "BuildingName", new(0f, 0.40f), new(1f, 0.47f), 60f, ScreenParts.TITLE, 60f, wrap: false));
}
