using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Engine.Platform;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Progress;

/// <summary>
/// Targets found on the headless game's real screens. The store's steps of act 1: each step's allowed button is
/// tapped where a player would tap it, so a gate on a card out of view or under another window shows as a failed tap.
/// </summary>
public class TutorialScreenTargetsTests : LoaderFixture
{
    private const float FRAME = 0.1f;

    private TutorialModel Tutorial => ModelManager.Get<TutorialModel>()!;

    [Fact]
    public void ThePotionPackIsBoughtThroughTheCardAndItsConfirmationTheStepsPointAt()
    {
        Launch(Keys(SETTINGS, TERMS), loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        Assert.True(PassIntro(), "the intro comic or the act card stays");
        Game.AddCurrency(CurrencyTypes.Hard, 20);
        double potions = Potions();
        Tutorial.StartStep(13, false);

        TapAllowedUntil(14);
        var store = GameGUI.Get<StoreGUI>()!;
        var card = (OfferGUI)store.Offers.Single(o => o.OfferModel!.OfferData.OfferId == 5);
        // the step points at the potion pack's own card, not at some marker: its buy button and its arrow
        Play(20);
        Assert.Same(card._btnBuy, BaseButton.AllowedTutorialButton);
        Assert.True(card._arrow!.ActiveSelf);
        Assert.False(Tutorial.TargetMissing);
        // a step that moves on without the pack bought takes the card's arrow with it
        Tutorial.Screens.ShowTarget(TutorialElementType.None, Tutorial.CurrentStepConfig);
        Assert.False(card._arrow.ActiveSelf);
        Tutorial.UpdateTarget(TutorialElementType.None);
        Assert.True(card._arrow.ActiveSelf);

        TapAllowedUntil(15);
        Assert.Equal(TutorialElementType.ConfirmOfferButton, Tutorial.CurrentStepConfig!.Target);
        TapAllowedUntil(17);
        Assert.Equal(potions + 50, Potions());
        Assert.False(card._arrow.ActiveSelf);
        Assert.False(store.IsOpened);
    }

    [Fact]
    public void TheFirstUnitStepFramesTheTeamWindowsCardsAndLeavesTheGateAsItWas()
    {
        Launch(Keys(SETTINGS, TERMS), loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        Assert.True(PassIntro(), "the intro comic or the act card stays");
        Game.SetFlag(MetaFlag.TutorialFinished);
        ContinueCards();
        var step = new TutorialStep { ID = 12100, Trigger = TutorialTipTriggers.Tap, Target = TutorialElementType.FirstUnitElement };
        var frame = GameGUI.Get<TargetFrame>()!;
        var gate = GameGUI.Get<MetaHUD>()!._btnMainMenu!;
        BaseButton.AllowedTutorialButton = gate;

        // no team window: nothing to frame
        Assert.Equal(TargetResolution.Missing, Tutorial.Screens.ShowTarget(TutorialElementType.FirstUnitElement, step));
        var team = GameGUI.Get<BattleTeamGUI>()!;
        team.Open(new List<Keepwright.Battle.UnitModel>(), new List<Keepwright.Battle.UnitModel>());
        Play(5);
        Assert.True(team.IsOpened && GameGUI.Get<NotificationUI>()?.IsOpened != true, $"team {team.IsOpened}, cards {GameGUI.Get<NotificationUI>()?.IsOpened}");
        BaseButton.AllowedTutorialButton = gate;
        // the first step's focus on the ruin is done with
        frame.Close();
        Assert.Equal(TargetResolution.Resolved, Tutorial.Screens.ShowTarget(TutorialElementType.FirstUnitElement, step));
        Assert.True(frame.IsOpened);
        var at = frame._targetFrame!.Position;
        Assert.True(System.Numerics.Vector2.Distance(team.UnitsContainer, new(at.X, at.Y)) < 0.01f, $"the frame is at {at}, the cards at {team.UnitsContainer}");
        Assert.Same(gate, BaseButton.AllowedTutorialButton);
    }

    private void ContinueCards()
    {
        for (int i = 0; i < 100 && GameGUI.Get<NotificationUI>()?.IsOpened == true; i++)
        {
            Play(1);
            if (Backend.QueuedInput == 0 && ScriptTargets.Resolve("notification.continue", out _) is { } go
                && ScriptTargets.TryTapPoint(go, out var p, out _)) Backend.Click(p);
        }
        Assert.False(GameGUI.Get<NotificationUI>()!.IsOpened, "the new-quest cards stay");
    }

    private double Potions() => Record.Currencies.First(c => c.Type == CurrencyTypes.Potion).CurrentValue;

    private void Play(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FRAME));
            Host.RunFrame(FRAME);
        }
    }

    // taps the allowed button as soon as a tap would reach it, then plays on until the step is reached
    private void TapAllowedUntil(int step)
    {
        int before = Tutorial.CurrentStepId;
        string? why = "no allowed button";
        bool tapped = false;
        for (int i = 0; i < 50 && !tapped; i++)
        {
            Play(1);
            // the new-quest cards come first, as for a player
            if (Backend.QueuedInput > 0) continue;
            if (GameGUI.Get<NotificationUI>()?.IsOpened == true)
            {
                if (ScriptTargets.Resolve("notification.continue", out _) is { } go && ScriptTargets.TryTapPoint(go, out var p, out _)) Backend.Click(p);
                continue;
            }
            var allowed = ScriptTargets.Resolve("tutorial.allowed", out why);
            if (allowed == null || !ScriptTargets.TryTapPoint(allowed, out var point, out why)) continue;
            Backend.Click(point);
            tapped = true;
        }
        Assert.True(tapped, $"step {before}: the allowed button {why}; missing {Tutorial.TargetMissing}, windows {string.Join(", ", ScreenSpaceGUI.AllOpened.Select(w => w.GetType().Name))}");
        for (int i = 0; i < 30 && Tutorial.CurrentStepId != step; i++) Play(1);
        Assert.Equal(step, Tutorial.CurrentStepId);
    }
}
