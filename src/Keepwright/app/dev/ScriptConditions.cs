using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.App.Dev;

/// <summary>
/// The conditions a play script waits for: "loader STATE", "building TYPE state STATE",
/// "building TYPE dwellers N" (at least N), "window NAME open" and "window NAME closed".
/// </summary>
public static class ScriptConditions
{
    /// <summary>How many words the condition that starts at <paramref name="start"/> takes, or an error.</summary>
    public static int Length(string[] args, int start, out string? error)
    {
        error = null;
        if (args.Length <= start)
        {
            error = "a condition is missing";
            return 0;
        }
        int n = args[start].ToLowerInvariant() switch
        {
            "loader" => 2,
            "window" => 3,
            "building" => 4,
            _ => 0,
        };
        if (n == 0) error = $"unknown condition '{args[start]}'";
        else if (args.Length < start + n) error = "the condition is cut short";
        return n;
    }

    /// <summary>True when the condition holds; an ill-formed one sets <paramref name="error"/>.</summary>
    public static bool Holds(string[] c, out string? error)
    {
        error = null;
        switch (c[0].ToLowerInvariant())
        {
            case "loader":
                if (!PlayScript.TryValue<LoaderState>(c[1], "loader state", out var state, out error)) return false;
                return ModelManager.Get<LoaderModel>()?.State == state;
            case "window":
                var which = c[2].ToLowerInvariant();
                if (which != "open" && which != "closed")
                {
                    error = "a window is open or closed";
                    return false;
                }
                bool open = which == "open";
                var gui = ScriptTargets.FindGui(c[1]);
                return open ? gui?.IsOpened == true : gui?.IsOpened != true;
            case "building":
                if (!PlayScript.TryValue<BuildingTypes>(c[1], "building type", out var type, out error)) return false;
                var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(type);
                switch (c[2].ToLowerInvariant())
                {
                    case "state":
                        if (!PlayScript.TryValue<BuildingState>(c[3], "building state", out var bs, out error)) return false;
                        return building?.State == bs;
                    case "dwellers":
                        if (!int.TryParse(c[3], out var count))
                        {
                            error = "dwellers needs a whole number";
                            return false;
                        }
                        return building != null && building.Dwellers >= count;
                }
                error = $"a building has no '{c[2]}'";
                return false;
        }
        error = $"unknown condition '{c[0]}'";
        return false;
    }
}
