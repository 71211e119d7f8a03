using System.Numerics;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class EconomyLinksTests : IDisposable
{
    private readonly LogCapture _log = new();

    public EconomyLinksTests() => EconomyLinks.Reset();

    public void Dispose()
    {
        EconomyLinks.Reset();
        _log.Dispose();
    }

    [Fact]
    public void Unset_links_answer_neutral_values_and_warn_once_each()
    {
        for (int i = 0; i < 2; i++)
        {
            var game = EconomyLinks.GameModel;
            Assert.Equal((IncreaseTypes.X1, false, 0d), (game.IncreaseType, game.IsActive, game.GetCurrency(CurrencyTypes.Soft)));
            game.AddCurrency(CurrencyTypes.Soft, 5);
            game.SendMetaScores(ScoreType.NewBuilding);
            game.ReceiveItem(ItemGroupType.DwellerCapCards, true, Vector2.One);
            Assert.Equal(new Vector2(3, 4), EconomyLinks.TownUi.WorldToScreen(new Vector3(3, 4, 5)));
            var views = EconomyLinks.ViewFactory;
            Assert.Null(views.CreateBuildingView(BuildingTypes.Building1));
            Assert.Null(views.GetLocationView(BuildingTypes.GypsyCart));
            views.Destroy(new FakeBuildingView());
            EconomyLinks.Ads.OpenConfirmWatchAd(AdsTypes.BuildingSpeedUp, new BuildingModel(), 4, 2, new BoostConfigs());
            Assert.Null(EconomyLinks.Talents.GetTalentValue(TalentType.IncreaseIncomeValue));
        }
        Assert.Equal(5, _log.Count(LogLevel.Warning));
        Assert.Equal(0, _log.Count(LogLevel.Error));

        // a link set and cleared again is inert again
        var talents = new FakeTalents();
        talents.Values[TalentType.DecreaseIncomeCD] = 5;
        EconomyLinks.Talents = talents;
        Assert.Equal(5, EconomyLinks.Talents.GetTalentValue(TalentType.DecreaseIncomeCD));
        EconomyLinks.Talents = null!;
        Assert.Null(EconomyLinks.Talents.GetTalentValue(TalentType.DecreaseIncomeCD));
    }
}
