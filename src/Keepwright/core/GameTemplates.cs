using Keepwright.Engine.Scene;

namespace Keepwright.Core;

/// <summary>
/// The game's list of object templates, in a fixed order. Every screen and view type adds its
/// builders in <see cref="Register"/>; the template registry reads this list at start-up.
/// </summary>
public static class GameTemplates
{
    private static readonly List<Template> _all = new();
    private static bool _registered;

    public static IReadOnlyList<Template> All
    {
        get
        {
            Register();
            return _all;
        }
    }

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        // one line per template: Add<SomeScreen>("SomeScreen", SomeScreen.Build);
        Add<Gui.MessageUI>("MessageUI", Gui.MessageUI.Build);
        Add<Gui.MessageContainer>("MessageContainer", () => Gui.MessageContainer.Build());
        Add<Gui.ResourceBubbleUI>("ResourceBubbleUI", Gui.ResourceBubbleUI.Build);
        Add<Gui.ResourceBubblesContainer>("ResourceBubblesContainer", () => Gui.ResourceBubblesContainer.Build());
        foreach (var type in Economy.BuildingView.TownTypes)
            Add<Economy.BuildingView>("BuildingView" + type, Economy.BuildingView.Builder(type));
        foreach (var id in Economy.LocationLayout.Ids)
            Add<Economy.LocationView>("Location" + id, Economy.LocationView.Builder(id));
        foreach (var type in Economy.WorkerView.FigureTypes)
            Add<Economy.WorkerView>("WorkerView" + type, Economy.WorkerView.Builder(type));
        foreach (var type in Economy.BuildingEventView.EventTypes)
            Add<Economy.BuildingEventView>("BuildingEventView" + type, Economy.BuildingEventView.Builder(type));
    }

    private static void Add<T>(string name, Func<T> build) where T : BaseBehaviour => _all.Add(Templates.Register(name, build));

    internal static void Reset()
    {
        _all.Clear();
        _registered = false;
    }
}
