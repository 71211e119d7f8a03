/*
 * Builds the list of templates on first use: reading All runs Register, which fills the list once
 * and does nothing on later calls. Each Add passes a name and a builder to Templates.Register and
 * stores the template it returns, so the list keeps the order of the calls. The loader hands All
 * to TemplateRegistry.Init while it initialises components.
 */
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.App;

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
        // Set before the first Add, so a read of All while the list is being filled returns what
        // is there so far instead of starting a second fill.
        _registered = true;
        // one line per template: Add<SomeScreen>("SomeScreen", SomeScreen.Build);
        Add<Gui.MessageUI>("MessageUI", Gui.MessageUI.Build);
        Add<Gui.MessageContainer>("MessageContainer", () => Gui.MessageContainer.Build());
        Add<Gui.ResourceBubbleUI>("ResourceBubbleUI", Gui.ResourceBubbleUI.Build);
        Add<Gui.ResourceBubblesContainer>("ResourceBubblesContainer", () => Gui.ResourceBubblesContainer.Build());
        foreach (var type in Gui.BuildingView.TownTypes)
            Add<Gui.BuildingView>("BuildingView" + type, Gui.BuildingView.Builder(type));
        foreach (var id in Gui.LocationLayout.Ids)
            Add<Gui.LocationView>("Location" + id, Gui.LocationView.Builder(id));
        foreach (var type in Gui.WorkerView.FigureTypes)
            Add<Gui.WorkerView>("WorkerView" + type, Gui.WorkerView.Builder(type));
        foreach (var type in Gui.BuildingEventView.EventTypes)
            Add<Gui.BuildingEventView>("BuildingEventView" + type, Gui.BuildingEventView.Builder(type));
        // Enum.GetValues yields the members in order of value, not of declaration, and each
        // member's own name ends the template's name.
        foreach (var side in Enum.GetValues<Battle.UnitTypes>())
            Add<Battle.UnitView>("UnitView" + side, Battle.UnitView.Builder(side));
        foreach (var (name, build) in Battle.ProjectileView.Builders)
            Add<Battle.ProjectileView>(name, build);
        Add<Screens.ComicsUI>("ComicsUI", Screens.ComicsUI.Build);
    }

    private static void Add<T>(string name, Func<T> build) where T : BaseBehaviour => _all.Add(Templates.Register(name, build));

    internal static void Reset()
    {
        // The list and the flag must be reset together: with the flag alone, the next read would
        // append a second set.
        _all.Clear();
        _registered = false;
    }
}
