namespace Keepwright.Screens;

// Event mode: the event's counters and menu take the place of the town's.
public partial class MetaHUD
{
    private bool _eventMode;

    /// <summary>True from <see cref="ShowEventItems"/> to <see cref="HideEventItems"/>.</summary>
    public bool IsEventMode => _eventMode;

    /// <summary>Shows only the counters of event <paramref name="id"/> and swaps the town parts for the event menu.</summary>
    public void ShowEventItems(int id)
    {
        foreach (var counter in _currencies) counter?.SceneObject.SetActive(counter.EventId == id);
        SetTownPartsActive(false);
        HideItems();
        _eventMode = true;
        foreach (var button in _bottomMenuButtons) button.SceneObject.SetActive(false);
        foreach (var button in _eventBottomMenuButtons) button.SceneObject.SetActive(true);
    }

    /// <summary>Back to the town: the town counters (Energy's too), the town parts and the town menu.</summary>
    public void HideEventItems()
    {
        _eventMode = false;
        foreach (var counter in _currencies) counter?.SceneObject.SetActive(counter.EventId == 0);
        SetTownPartsActive(true);
        ShowItems();
        foreach (var button in _bottomMenuButtons) button.SceneObject.SetActive(true);
        foreach (var button in _eventBottomMenuButtons) button.SceneObject.SetActive(false);
    }

    private void SetTownPartsActive(bool active)
    {
        _currenciesContainer?.SetActive(active);
        _avatar?.SceneObject.SetActive(active);
        _questsGUI?.SceneObject.SetActive(active);
        _btnMainMenu?.SceneObject.SetActive(active);
    }
}
