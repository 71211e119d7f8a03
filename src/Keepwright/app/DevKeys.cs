/*
 * Calls Cheats.KillAllUnits when the text typed contains a k of either case, but only in a
 * developer build and while a battle model exists and is in its Battle state.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>The developer build's keys: K in a fight fells every enemy.</summary>
public static class DevKeys
{
    public static void Update()
    {
#pragma warning disable CS0162 // the switch is a constant of the build
        if (!DevFlags.DEV_BUILD) return;
        if (ModelManager.Get<BattleModel>()?.CurrentState != BattleModel.State.Battle) return;
        var typed = Input.TextEntered;
        if (typed.Contains('k') || typed.Contains('K')) Cheats.KillAllUnits();
#pragma warning restore CS0162
    }
}
