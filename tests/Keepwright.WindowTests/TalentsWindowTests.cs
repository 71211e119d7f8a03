/*
 * Runs the engine inside the test process, with a real window but no game loop of its own: the
 * test opens the backend, fills the models, builds a scene holding just the talents window and
 * steps frames by hand. Cell rectangles are read from the live UI objects and then used to probe
 * the saved screenshots, so layout and drawing are checked against each other. Models, scenes,
 * preferences and the GUI are reached through statics, which is why they are reset before the
 * setup and again at the end.
 */
using Keepwright.App;
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>
/// The talents window in a real window over the shipped design data and a prepared record (Skulls, some
/// levels, one talent locked): both tabs shot and probed in the cells, the detail and the Get button; a
/// press of Get buys a level.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TalentsWindowTests
{
    private const int W = 540, H = 1170;
    /// <summary>
    /// A fixed step keeps the timing independent of the machine: 40 frames are about 0.67 seconds
    /// of game time, 5 frames about 0.08.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Turns a point measured up from the bottom into a picture row counted from the top. Clamping
    /// makes a point outside the window read the nearest edge pixel instead of failing.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>
    /// Sum of the channel differences, 0 to 765.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // pixels of the rectangle that differ from the black clear colour
    private static int Drawn(ImageResult shot, Rect r)
    {
        // Samples every second pixel both ways, so a 100 by 100 rectangle gives at most 2500 hits,
        // and the threshold of 200 used below stands for about 800 pixels. A sample counts when
        // its channels add up to more than 90, which leaves out black and very dark shades.
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y += 2)
            for (int x = (int)r.XMin; x < (int)r.XMax; x += 2)
                if (At(shot, x, y) is var p && p.R + p.G + p.B > 90) n++;
        return n;
    }

    private static int Magenta(ImageResult png)
    {
        int n = 0;
        // Walks the whole picture at four bytes a pixel and ignores the fourth. The margins of 240
        // and 20 also catch shades close to pure magenta.
        for (int i = 0; i < png.Data.Length; i += 4)
            if (png.Data[i] > 240 && png.Data[i + 1] < 20 && png.Data[i + 2] > 240) n++;
        return n;
    }

    [Fact]
    public void BothTabsShowTheirCellsAndGetBuysALevel()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string castlePng = Path.Combine(dir, "talents-castle.png"), battlePng = Path.Combine(dir, "talents-battle.png");
        // Clears what an earlier test in this process may have left in the statics, before
        // anything is registered.
        WindowStatics.ResetAll();
        var backend = new RaylibBackend();
        Dictionary<TalentType, Rect> cells = new();
        Rect get, detail;
        TalentsUI ui;
        TalentContainer talents;
        GameModel game;
        try
        {
            backend.OpenWindow(W, H, "talents test");
            var host = GameBoot.StartEngine(backend);
            // Drawn tells painted pixels from empty ones by brightness, so it depends on this
            // black background.
            host.ClearColor = EngineColor.Black;
            Localization.ApplyLanguage(Language.En);
            // Keeps this run's preferences in memory, and is set before the models are created.
            PreferenceStore.Current = new MemoryPreferenceStore();
            // On failure the assertion reports the loader's own error text.
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            game = ModelManager.Add(new GameModel(), false)!;
            var data = ModelManager.Add(new GameData(), false)!;
            talents = ModelManager.Add(new TalentContainer(), false)!;
            // The economy is built over the same game model, so a purchase made in the window
            // shows in the Skull balance read from game below.
            talents.Bind(StandIn.Economy(game));
            talents.Start();
            // 12 Skulls; income at 3, production at 1; the discount needs production at 2, so it is locked
            game.GetCurrencyObj(CurrencyTypes.Skull).CurrentValue = 12;
            // Levels are written into the talents the container already holds, so the window and
            // the later checks see the same objects.
            talents.GetTalent(TalentType.IncreaseIncomeValue)!.CopyFrom(new TalentModel { Type = TalentType.IncreaseIncomeValue, CurrentLevel = 3 });
            talents.GetTalent(TalentType.DecreaseIncomeCD)!.CopyFrom(new TalentModel { Type = TalentType.DecreaseIncomeCD, CurrentLevel = 1 });
            talents.GetTalent(TalentType.BattleSlot)!.CopyFrom(new TalentModel { Type = TalentType.BattleSlot, CurrentLevel = 1 });

            // Registering only hands over the builder; the scene must be loaded and the pending
            // work processed before GameGUI.Init and the lookup of the window.
            SceneRegistry.Register(GameGUI.META_SCENE, scene =>
            {
                var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
                TalentsUI.Build(root);
                root.AddComponent<GameGUI>();
            });
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            SceneRegistry.ProcessPending();
            GameGUI.Init();
            ui = GameGUI.Get<TalentsUI>()!;
            ui.Open();

            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    // Tweens move first, so the frame that follows draws their new values.
                    TweenChannel.Manual.Update(FRAME, FRAME);
                    host.RunFrame(FRAME);
                }
            }

            // the first opening selects the worker discount; the income talent is chosen by its cell
            Frames(40);
            // Checked before any click, so it covers the window's own default choice.
            Assert.Equal(TalentType.DecreaseWorkerUpgrades, ui.SelectedTalent?.Type);
            // Calls the button's handler directly; where a pointer would land is not tested.
            ui._talents.First(c => c.Type == TalentType.IncreaseIncomeValue)._btnElement!.OnClick();
            Frames(5);
            // Cells of the other tab are inactive and are skipped, so the keys gathered here say
            // which cells this tab shows.
            foreach (var c in ui._talents.Where(c => c.SceneObject.ActiveInHierarchy)) cells[c.Type] = c._back!.RectTransform!.WorldRect;
            get = ui._btnGet!.RectTransform!.WorldRect;
            detail = ui._currentTalent!._back!.RectTransform!.WorldRect;
            Assert.True(backend.SaveScreenshot(castlePng));
            var castle = GameProcess.LoadPng(castlePng);

            // Both sides are sorted, so the cells' order on screen does not matter, but a missing
            // or extra one fails.
            Assert.Equal(TalentsUI.CastleTypes.Order(), cells.Keys.Order());
            Assert.True(ui._talents.First(c => c.Type == TalentType.DiscountPrice).LockShown);
            Assert.False(ui._talents.First(c => c.Type == TalentType.DecreaseIncomeCD).LockShown);
            Assert.Equal("3/" + talents.GetTalent(TalentType.IncreaseIncomeValue)!.MaxLevel, ui._talents.First(c => c.Type == TalentType.IncreaseIncomeValue)._value!.Text);
            Assert.Equal("12", ui._skullValue!.Text);
            foreach (var (type, r) in cells) Assert.True(Drawn(castle, r) > 200, $"the {type} cell is not drawn");
            Assert.True(Drawn(castle, detail) > 200, "the detail's cell is not drawn");
            Assert.True(Drawn(castle, get) > 200, "the Get button is not drawn");
            // the selected cell is tinted apart from the others
            var selected = cells[TalentType.IncreaseIncomeValue];
            var other = cells[TalentType.ChanceOfExtraIncome];
            // Both probes sit 8 units inside the left edge at mid height, so they compare the same
            // spot of two cells.
            Assert.True(Distance(At(castle, selected.XMin + 8, selected.Center.Y), At(castle, other.XMin + 8, other.Center.Y)) > 20,
                "the selection is not shown");
            Assert.Equal(0, Magenta(castle));

            // Get: one level for its price, read back from the models
            var income = talents.GetTalent(TalentType.IncreaseIncomeValue)!;
            // Read before the press, since the property may answer for the next level once this
            // one is bought.
            int price = income.PriceUpgrade;
            ui._btnGet.OnClick();
            // No frame runs after the press, so the level, the balance and the label must all
            // change within the click itself. A price of 5, for example, would leave 7 Skulls and
            // level 4.
            Assert.Equal((4, 12d - price), (income.CurrentLevel, game.GetCurrency(CurrencyTypes.Skull)));
            Assert.Equal((12 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), ui._skullValue.Text);

            ui._battleTab!.OnClick();
            Frames(5);
            // Without this the castle cells would stay in the dictionary and the comparison with
            // BattleTypes would fail.
            cells.Clear();
            foreach (var c in ui._talents.Where(c => c.SceneObject.ActiveInHierarchy)) cells[c.Type] = c._back!.RectTransform!.WorldRect;
            Assert.True(backend.SaveScreenshot(battlePng));
            var battle = GameProcess.LoadPng(battlePng);
            Assert.Equal(TalentsUI.BattleTypes.Order(), cells.Keys.Order());
            foreach (var (type, r) in cells) Assert.True(Drawn(battle, r) > 200, $"the {type} cell is not drawn");
            Assert.Equal(0, Magenta(battle));
            // The folder is printed so that the two pictures can be looked at after a run.
            Console.WriteLine("talents screenshots: " + dir);
        }
        finally
        {
            // Runs after a failed assertion too, so the window and the statics do not leak into
            // the next test.
            backend.Dispose();
            WindowStatics.ResetAll();
        }
    }
}
