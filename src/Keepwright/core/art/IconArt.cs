/*
 * Turns a string key into a painter, an Action that draws the picture when it is given a pen, or
 * into null when the key is unknown. Inline, Icon and Picture all try Currency first, which keeps
 * a currency key's glyph the same in each family. Inline then uses its own short list, while Icon
 * and Picture share the Named table and add rules for keys built from a prefix and a name or
 * number. With, OnBadge, Up, Down and ChestOf wrap painters in other painters, so compositions can
 * nest. Lookup itself paints nothing, and no state is kept between calls.
 */
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>Icons, inline sprites and the pictures of the "sprites" family, by key, in a 100 × 100 design box.</summary>
public static class IconArt
{
    /// <summary>The neutral empty tile a None member shows.</summary>
    public static void Empty(Pen p)
    {
        p.Draw(S.Box(10, 10, 80, 80, 16), Paper);
        p.Flat(S.Ring(50, 50, 22, 4), Paper.Dark);
    }

    /// <summary>A main glyph with a small one in the lower-right corner.</summary>
    private static Action<Pen> With(Action<Pen> main, Action<Pen> corner) => p =>
    {
        // The main glyph fills x 0 to 90 and y 8 to 98; the corner one fills x 54 to 100 and y 0
        // to 46. They overlap on purpose, and the corner glyph is painted second so it stays
        // readable.
        main(p.Sub(0, 8, 0.9f));
        corner(p.Sub(54, 0, 0.46f));
    };

    /// <summary>A glyph on a round badge (the "Icon{X}" pictures).</summary>
    private static Action<Pen> OnBadge(Action<Pen> glyph, PaletteColor backdrop) => p =>
    {
        p.Draw(S.Circle(50, 50, 47), backdrop);
        // The glyph box spans 16 to 84 both ways, centred on the badge. Its corners lie about 48
        // from the centre, just past the badge radius of 47, so a glyph that fills its corners
        // would poke over the rim.
        glyph(p.Sub(16, 16, 0.68f));
    };

    /// <summary>
    /// Marks an increase with a green arrow in the corner; Down marks a decrease with a blue one.
    /// The lambda is needed because the arrow takes a colour as well as a pen.
    /// </summary>
    private static Action<Pen> Up(Action<Pen> main) => With(main, g => Glyphs.ArrowUp(g, Success));
    private static Action<Pen> Down(Action<Pen> main) => With(main, g => Glyphs.ArrowDown(g, RoofBlue));

    /// <summary>
    /// A closed chest whose body colour shows its tier and whose corner glyph shows the contents.
    /// The Named table uses WoodLight for common, RoofBlue for rare and PotionViolet for epic.
    /// </summary>
    private static Action<Pen> ChestOf(PaletteColor body, Action<Pen> content) => With(g => Glyphs.Chest(g, body, false), content);

    /// <summary>The currency glyphs, one shape at every size.</summary>
    public static Action<Pen>? Currency(string key) => key switch
    {
        "Soft" => Glyphs.Coin,
        "Hard" => Glyphs.Gem,
        "Potion" => g => Glyphs.Flask(g, PotionViolet),
        "Energy" => Glyphs.Bolt,
        "Skull" => Glyphs.Skull,
        "Building1001_1" or "Spica" => Glyphs.Wheat,
        "Building1001_2" or "Cake" => Glyphs.Cake,
        "Building1001_3" or "Mortar" => Glyphs.Mortar,
        "Building1001_4" or "PonyPotion" => Glyphs.PonyFlask,
        "Building1001_5" or "Medal" => Glyphs.Medal,
        "None" => Empty,
        _ => null,
    };

    /// <summary>The pictures texts show inline as &lt;sprite name=X&gt;.</summary>
    public static Action<Pen>? Inline(string key) => Currency(key) ?? key switch
    {
        "Stopwatch" => Glyphs.Stopwatch,
        "Arrow" => g => Glyphs.Arrow(g, Success),
        "CardBuildings" => g => Glyphs.Card(g, true),
        "CardWorkers" => g => Glyphs.Card(g, false),
        "Dweller" => g => Glyphs.Dweller(g, ClothGreen),
        "DwellerDark" => Glyphs.DwellerDark,
        "Attack" => Glyphs.Sword,
        "Health" => Glyphs.Heart,
        "Lock" => g => Glyphs.Lock(g, Gold),
        "Star" => g => Glyphs.Star(g, Glyphs.StarLook.Active),
        _ => null,
    };

    /// <summary>The key of the "icons" family.</summary>
    public static Action<Pen>? Icon(string key)
    {
        // Exact keys win over the "Icon" prefix rules below, and these pictures come back without
        // a badge. The part of a key after "Icon" is never looked up in Named, so a new entry
        // there doesn't also create an "Icon" version.
        var direct = Currency(key) ?? Named(key);
        if (direct != null) return direct;
        // "IconBoss" is 8 characters long, so "IconBoss7" gives act 7. If no number follows, the
        // parse fails and the key carries on through the general rules with "Boss" at the front of
        // its name.
        if (key.StartsWith("IconBoss", StringComparison.Ordinal) && int.TryParse(key.AsSpan(8), out int act))
            return OnBadge(g => Faces.Head(g, Faces.Boss(act)), Danger);
        if (!key.StartsWith("Icon", StringComparison.Ordinal)) return null;
        var x = key[4..];
        // Has to come before the currency check further down: Currency also knows "None" and would
        // put the empty tile on a badge. Here the tile stands alone, with a dot in its ring.
        if (x is "None" or "none") return p => { Empty(p); p.Flat(S.Circle(50, 50, 6), Paper.Dark); };
        // Also a currency key, caught early so that the skull gets a Stone badge instead of the
        // Paper one currencies get below.
        if (x == "Skull") return OnBadge(Glyphs.Skull, Stone);
        if (x == "SkullDefeated") return OnBadge(g => { Glyphs.Skull(g); g.Cross2(50, 50, 30); }, Stone);
        if (x == "House") return OnBadge(g => Glyphs.House(g, RoofRed), GrassLight);
        if (x == "Cards") return OnBadge(g => { Glyphs.Card(g.Sub(-10, 0, 0.9f), false); Glyphs.Card(g.Sub(20, 0, 0.9f), true); }, Sky);
        if (x == "WorkerCard") return OnBadge(g => Glyphs.Card(g, false), Sky);
        // Three wrappers nest here: 0.68 for the badge, 0.9 for the main glyph and 0.8 for each
        // dweller, so a dweller ends up at about 0.49 of the full box.
        if (x == "UpgradeWorkers") return OnBadge(Up(g => { Glyphs.Dweller(g.Sub(-12, 6, 0.8f), ClothBlue); Glyphs.Dweller(g.Sub(30, 0, 0.8f), ClothGreen); }), GrassLight);
        if (x == "UpgradeBuildings") return OnBadge(Up(g => Glyphs.House(g, RoofBlue)), Sky);
        if (x == "Battle") return OnBadge(Glyphs.Swords, Danger);
        if (x == "BuildingCard") return OnBadge(g => Glyphs.Card(g, true), Sky);
        // Tested before currencies because names such as Building1001_1 are also currency keys,
        // and a currency match would show only the good on a badge. Ruined names skip this branch
        // and go on to the lookups below.
        if (BuildingArt.Draws(x) && !x.EndsWith("_ruined", StringComparison.Ordinal))
            return p =>
            {
                p.Draw(S.Box(4, 4, 92, 92, 18), Sky);
                var keep = p.Outline;
                // Buildings are designed in a box of BuildingArt.SIZE units, so 100 / SIZE fits
                // one into this box.
                var sub = p.Sub(0, 4, 100f / BuildingArt.SIZE);
                // Thins the outline to three quarters for the shrunken building, but not below
                // 1.5: an outline of 4 becomes 3, while 1 becomes 1.5. The value is read when the
                // icon is painted, so it follows the pen in use.
                sub.Outline = MathF.Max(1.5f, keep * 0.75f);
                BuildingArt.Paint(sub, x);
                // an event building is also its currency: its good sits in the corner
                if (x.StartsWith("Building1001_", StringComparison.Ordinal) && Currency(x) is { } good) good(p.Sub(62, 0, 0.38f));
            };
        if (Currency(x) is { } currency) return OnBadge(currency, Paper);
        // Workers are looked up before enemies, so a name known to both gets the worker's face.
        // Workers also get a backdrop chosen by name, whereas enemies share Stone.
        if (Faces.Of(x) is { } worker) return OnBadge(g => Faces.Head(g, worker), Backdrop(x));
        if (Faces.Enemy(x) is { } enemy) return OnBadge(g => Faces.Head(g, enemy), Stone);
        return null;
    }

    /// <summary>A portrait's backdrop, varied by name.</summary>
    public static PaletteColor Backdrop(string key)
    {
        // The order and length of this list decide which name gets which colour, so adding or
        // moving an entry changes the backdrops of existing portraits.
        PaletteColor[] pick = { Sky, GrassLight, Bone, Water, Gold, Paper };
        int h = 0;
        // A hand-written hash, because .NET's string.GetHashCode differs between runs and would
        // give a portrait a new colour each time. "Ab" gives 65 × 31 + 98 = 2113; an empty key
        // leaves 0 and so picks Sky.
        foreach (char c in key) h = h * 31 + c;
        // Long names can overflow into negative numbers. Clearing the sign bit keeps the remainder
        // between 0 and 5, a valid index. For "Ab", 2113 % 6 = 1, which is GrassLight.
        return pick[(h & 0x7fffffff) % pick.Length];
    }

    /// <summary>
    /// Exact, case-sensitive keys shared by Icon and Picture, so one entry serves both. Inline
    /// doesn't read this table; keys present in both, such as "Lock" or "Star", must be changed in
    /// both places. Lambdas stand where a glyph needs a colour or flag. The dragon offers and
    /// "Collector" fetch their faces when painted, and the ! after Faces.Of only silences the
    /// compiler, so those names must stay known to Faces.
    /// </summary>
    private static Action<Pen>? Named(string key) => key switch
    {
        // boosts and talents
        "IncreaseIncomeValue" => Up(Glyphs.Coin),
        "DecreaseIncomeCD" => Down(Glyphs.Stopwatch),
        "AutoCollect" => With(Glyphs.Magnet, Glyphs.Coin),
        "ChanceOfExtraIncome" => With(Glyphs.Coin, Glyphs.Clover),
        "DiscountPrice" => Glyphs.Tag,
        "BossFightPower" => With(Glyphs.Sword, g => Glyphs.Horns(g, Danger)),
        "IncreaseEventIncomeValue" => Up(Glyphs.Medal),
        "IncreaseEventBuildingLevel" => Up(g => Glyphs.House(g, PotionViolet)),
        "BattleSlot" => With(g => Glyphs.Shield(g, RoofBlue), g => Glyphs.Plus(g, Success)),
        "IdlePotions" => With(g => Glyphs.Flask(g, PotionViolet), Glyphs.Moon),
        "Attack" => Glyphs.Sword,
        "Health" => Glyphs.Heart,
        "IdlePotionsChance" => With(g => Glyphs.Flask(g, PotionViolet), Glyphs.Dice),
        "CriticalAttackChance" => With(Glyphs.Sword, Glyphs.Dice),
        "DamageReduction" => g => Glyphs.Shield(g, RoofSlate),
        "BossFightRewards" => With(g => Glyphs.Chest(g, ClothRed, false), g => Glyphs.Horns(g, Danger)),
        "DecreaseWorkerUpgrades" => Down(g => Glyphs.Dweller(g, ClothOrange)),
        // item groups
        "DwellerCapPotions" => With(g => Glyphs.Dweller(g, ClothGreen), g => Glyphs.Flask(g, PotionViolet)),
        "DwellerCapCards" => With(g => Glyphs.Dweller(g, ClothGreen), g => Glyphs.Card(g, false)),
        "ChestCommonWorkerCards" => ChestOf(WoodLight, g => Glyphs.Card(g, false)),
        "ChestCommonBuildingCards" => ChestOf(WoodLight, g => Glyphs.Card(g, true)),
        "ChestCommonPotions" => ChestOf(WoodLight, g => Glyphs.Flask(g, PotionViolet)),
        "ChestRareWorkerCards" => ChestOf(RoofBlue, g => Glyphs.Card(g, false)),
        "ChestRareBuildingCards" => ChestOf(RoofBlue, g => Glyphs.Card(g, true)),
        "ChestRarePotions" => ChestOf(RoofBlue, g => Glyphs.Flask(g, PotionViolet)),
        "ChestEpicWorkerCards" => ChestOf(PotionViolet, g => Glyphs.Card(g, false)),
        "ChestEpicBuildingCards" => ChestOf(PotionViolet, g => Glyphs.Card(g, true)),
        "ChestEpicPotions" => ChestOf(PotionViolet, g => Glyphs.Flask(g, GemCyan)),
        "QuestCardReward" => With(Glyphs.Scroll, g => Glyphs.Card(g, false)),
        "QuestGoldReward" => With(Glyphs.Scroll, Glyphs.Coin),
        "QuestPotionReward" => With(Glyphs.Scroll, g => Glyphs.Flask(g, PotionViolet)),
        "QuestHardReward" => With(Glyphs.Scroll, Glyphs.Gem),
        "BestDealPotion" => With(g => Glyphs.Flask(g, PotionViolet), Glyphs.Tag),
        "BestDealHard" => With(Glyphs.Gem, Glyphs.Tag),
        "DragonOfferPotion" => With(g => Glyphs.Flask(g, PotionViolet), g => Faces.Head(g, Faces.Of("Dragon")!)),
        "DragonOfferHard" => With(Glyphs.Gem, g => Faces.Head(g, Faces.Of("Dragon")!)),
        "BattleRewards" => With(g => Glyphs.Chest(g, RoofSlate, true), Glyphs.Swords),
        "AdventureButton" => Glyphs.MapSheet,
        "ConfirmAdventure" => With(Glyphs.MapSheet, Glyphs.Check),
        "GlobalLocation" => Glyphs.Pin,
        "FightBattleButton" => Glyphs.Swords,
        "StartIdleBattleButton" => With(Glyphs.Swords, Glyphs.Moon),
        "FirstUnitElement" => g => Glyphs.Shield(g, ClothRed),
        // the HUD
        "StoreButton" => Glyphs.Store,
        "WorkerListButton" => g => { Glyphs.Dweller(g.Sub(-14, 10, 0.8f), ClothBlue); Glyphs.Dweller(g.Sub(34, 0, 0.8f), ClothGreen); },
        "BuildingModeButton" => With(g => Glyphs.House(g, RoofRed), Glyphs.Hammer),
        "BuildingListButton" => g => { Glyphs.House(g.Sub(-10, 14, 0.75f), RoofBlue); Glyphs.House(g.Sub(34, 0, 0.75f), RoofRed); },
        "EventsButton" => Glyphs.Tent,
        "IncreaseSpeedButton" => g => Glyphs.Chevrons(g, Success),
        "Quests" => Glyphs.Scroll,
        "Crown" => Glyphs.Crown,
        // the event crown wears the event's medal; the map's ad chest shows the play sign on its lid
        "EventCrown" => g => { Glyphs.Crown(g.Sub(0, 14, 0.86f)); Glyphs.Medal(g.Sub(52, 0, 0.46f)); },
        "AdChest" => g => { Glyphs.Chest(g, WoodLight, false); Glyphs.Play(g.Sub(30, 46, 0.4f)); },
        "EventStoreButton" => With(Glyphs.Store, Glyphs.Medal),
        "ReturnToCastleButton" => With(Glyphs.Castle, g => Glyphs.Arrow(g, Success)),
        "AdsButton" => With(Glyphs.Play, Glyphs.Coin),
        "DoubleSoftButton" => g => { Glyphs.Coin(g.Sub(0, 16, 0.7f)); Glyphs.Coin(g.Sub(30, 4, 0.7f)); },
        "ExtendIdleTime" => With(Glyphs.Stopwatch, g => Glyphs.Plus(g, Success)),
        // the main menu's rows
        "MenuNews" => With(Glyphs.Scroll, g => Glyphs.Star(g, Glyphs.StarLook.Active)),
        "MenuMailbox" => Envelope,
        "MenuDailyRewards" => With(Calendar, g => Glyphs.Chest(g, WoodLight, false)),
        "MenuTalents" => Up(Glyphs.Skull),
        "MenuMap" => Glyphs.MapSheet,
        "MenuLeaderBoard" => g => Glyphs.Trophy(g, Gold),
        "MenuSettings" => Gear,
        // the picture members of the fixed keys
        "RuinedBuildingLeft" => g => BuildingArt.Paint(g.Sub(0, 10, 100f / BuildingArt.SIZE), "Building1_ruined"),
        "RuinedBuildingRight" => g => BuildingArt.Paint(g.Sub(0, 10, 100f / BuildingArt.SIZE), "Building2_ruined"),
        "Lock" => g => Glyphs.Lock(g, Gold),
        "NameplateActivated" => g => Glyphs.Nameplate(g, true),
        "NameplateDeactivated" => g => Glyphs.Nameplate(g, false),
        "Restart_dialog" => Glyphs.Restart,
        "House" => g => Glyphs.House(g, RoofRed),
        "Add_dwellers_image" => With(g => Glyphs.Dweller(g, ClothGreen), g => Glyphs.Plus(g, Success)),
        "ActiveFlag" => g => Glyphs.Flag(g, Success),
        "ClosedFlag" => g => Glyphs.Flag(g, Stone),
        "FinishFlag" => g => Glyphs.Flag(g, Paper, checkered: true),
        "LockImage" => g => Glyphs.Lock(g, Stone),
        "MarkImage" => Glyphs.Check,
        "Castle" => Glyphs.Castle,
        "Ads" => Glyphs.Play,
        "Boss_" => g => Glyphs.Horns(g, Danger),
        "Collector" => g => { g.Draw(S.Circle(50, 50, 47), Gold); Faces.Head(g.Sub(10, 8, 0.8f), Faces.Of("Collector")!); },
        "UpgradeWorker" => Up(g => Glyphs.Dweller(g, ClothBlue)),
        // stars and the rest
        "Star" => g => Glyphs.Star(g, Glyphs.StarLook.Active),
        "StarInactive" => g => Glyphs.Star(g, Glyphs.StarLook.Inactive),
        "StarSad" => g => Glyphs.Star(g, Glyphs.StarLook.Sad),
        "StarSmile" => g => Glyphs.Star(g, Glyphs.StarLook.Smile),
        "Information" => Glyphs.Information,
        "PlusSquare" => g => { g.Draw(S.Box(8, 8, 84, 84, 16), Success); Glyphs.Plus(g, Paper); },
        "Stopwatch" => Glyphs.Stopwatch,
        "Arrow" => g => Glyphs.Arrow(g, Success),
        "CardBuildings" => g => Glyphs.Card(g, true),
        _ => null,
    };

    private static void Envelope(Pen p)
    {
        p.Draw(S.Box(8, 20, 84, 60, 8), Paper);
        p.Line(12, 76, 50, 44, 5, Paper.Dark);
        p.Line(88, 76, 50, 44, 5, Paper.Dark);
        // The seal sits at (50, 44), where the two flap lines meet, and is painted last to cover
        // the joint.
        p.Draw(S.Circle(50, 44, 9), RoofRed);
    }

    private static void Calendar(Pen p)
    {
        p.Draw(S.Box(10, 10, 80, 78, 10), Paper);
        p.Flat(S.Box(14, 62, 72, 22, 6), RoofRed.Base);
        // Two binding pegs, at x 28 and 64. They rise from y 76 to 96 and so cross the page's top
        // edge at 88.
        for (int i = 0; i < 2; i++) p.Draw(S.Box(28 + i * 36, 76, 8, 20, 4), Stone);
        // Six day boxes, numbered col + row × 3 from 0 to 5. Number 4 is row 1, column 1, so the
        // green day is the middle one of the upper row, since y points up.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                p.Flat(S.Box(20 + col * 22, 20 + row * 20, 14, 12, 3), col + row * 3 == 4 ? Success.Base : Stone.Base);
    }

    private static void Gear(Pen p)
    {
        // A star with 44 and 34 as its two radii has shallow points that read as gear teeth. The
        // hub and the pale centre are then stacked on top.
        p.Draw(S.Star(50, 50, 44, 34, 8, 4f), Stone);
        p.Draw(S.Circle(50, 50, 26), RoofSlate);
        p.Flat(S.Circle(50, 50, 12), Paper.Base);
    }

    /// <summary>The key of the "sprites" family: the fixed picture keys, currencies, chests, trophies, events and boss portraits.</summary>
    public static Action<Pen>? Picture(string key)
    {
        // "None" is a currency key too, so it returns the empty tile here and not null.
        if (Currency(key) is { } currency) return currency;
        foreach (var (chest, colour) in new[] { ("QuestChest", WoodLight), ("BossChest", ClothRed), ("FightChest", RoofSlate) })
        {
            // The returned painter captures colour. A foreach variable is new on each pass, so a
            // painter keeps the colour of the chest that matched. "BossChestOpened", for example,
            // gives an open chest in ClothRed.
            if (key == chest + "Opened") return g => Glyphs.Chest(g, colour, true);
            if (key == chest + "Closed") return g => Glyphs.Chest(g, colour, false);
        }
        if (ChestScreen(key) is { } chestScreen) return chestScreen;
        if (key == "Trophy_closed") return g => { Glyphs.Trophy(g, Stone); Glyphs.Lock(g.Sub(30, 20, 0.4f), Stone); };
        // The number starts after the 7 characters of "Trophy_". A key whose tail isn't a number
        // isn't rejected here; it falls through to the later checks and at last to Named, as it
        // does for the two prefixes below.
        if (key.StartsWith("Trophy_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(7), out int t))
            return g => Trophy(g, t);
        // The bare key "Boss_" leaves nothing to parse, so it passes on to Named, which holds it
        // as the general horned face. Tightening this check to return null would lose that
        // picture.
        if (key.StartsWith("Boss_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(5), out int act))
            return g => Faces.Portrait(g, Faces.Boss(act), Danger);
        if (key.StartsWith("event_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out int id))
            return g => EventBanner(g, id);
        return Named(key);
    }

    // the reward chest's title, light rays, the two flashes and the fireworks burst
    private static Action<Pen>? ChestScreen(string key) => key switch
    {
        "ChestTitle" => p =>
        {
            p.Draw(S.Poly(2, 2, 40, 14, 52, 14, 28, 2, 28, 8, 34), RoofRed);
            p.Draw(S.Poly(2, 98, 40, 86, 52, 86, 28, 98, 28, 92, 34), RoofRed);
            // The banner spans x 12 to 88 and the ribbon tails reach in to 14 and 86, so drawing
            // it after them hides their inner ends. The tails mirror each other about x 50.
            p.Draw(S.Box(12, 30, 76, 26, 6), ClothRed);
            p.Flat(S.Box(14, 40, 72, 4), Gold.Base);
            p.Draw(S.Star(50, 70, 13, 6, 5), Gold);
            p.Draw(S.Star(30, 64, 8, 4, 5), EnergyYellow);
            p.Draw(S.Star(70, 64, 8, 4, 5), EnergyYellow);
        },
        "ChestLights" => p =>
        {
            p.Soft(S.Star(50, 50, 50, 10, 12), EnergyYellow, 0.35f);
            p.Soft(S.Star(50, 50, 40, 8, 12, 0f, 15f), Gold, 0.3f);
            p.Soft(S.Circle(50, 50, 18), EnergyYellow, 0.45f);
            // The glow is built from the Soft layers first; this drawn star closes the stack to
            // give the picture a crisp centre.
            p.Draw(S.Star(50, 50, 16, 7, 4), EnergyYellow);
        },
        "ChestFlash" => p =>
        {
            p.Soft(S.Circle(50, 50, 46), EnergyYellow, 0.25f);
            p.Soft(S.Circle(50, 50, 30), Paper, 0.45f);
            p.Soft(S.Star(50, 50, 48, 6, 8), Paper, 0.5f);
            p.Draw(S.Star(50, 50, 16, 7, 4), EnergyYellow);
        },
        "CardFlash" => p =>
        {
            p.Soft(S.Circle(50, 50, 48), Gold, 0.3f);
            p.Soft(S.Star(50, 50, 48, 8, 16), EnergyYellow, 0.45f);
            p.Draw(S.Star(50, 50, 16, 7, 4), Gold);
        },
        "Fireworks" => p =>
        {
            PaletteColor[] sparks = { RoofRed, GemCyan, EnergyYellow, RoofGreen, PotionViolet };
            for (int i = 0; i < 10; i++)
            {
                // Ten rays, 36 degrees apart. With five colours taken by i % 5, rays i and i + 5
                // point in opposite directions and share a colour.
                float a = i * MathF.PI / 5f;
                // Each ray runs from 12 to 34 units from the centre and its spark sits at 40. For
                // i = 0 that is a line from (62, 50) to (84, 50) and a star at (90, 50). The
                // outermost reach is 40 + 6 = 46, inside the box.
                p.Line(50 + MathF.Cos(a) * 12, 50 + MathF.Sin(a) * 12, 50 + MathF.Cos(a) * 34, 50 + MathF.Sin(a) * 34, 3, sparks[i % 5].Base);
                p.Draw(S.Star(50 + MathF.Cos(a) * 40, 50 + MathF.Sin(a) * 40, 6, 2.5f, 4), sparks[i % 5]);
            }
            p.Draw(S.Circle(50, 50, 6), EnergyYellow);
        },
        _ => null,
    };

    private static void Trophy(Pen p, int n)
    {
        PaletteColor[] metals = { WoodLight, Stone, Gold };
        PaletteColor[] ribbons = { RoofRed, RoofBlue, RoofGreen, ClothPurple };
        // n % 4 sets the ribbon colour and the star count, and n / 4 sets the metal. Trophy 6 has
        // 6 % 4 = 2, so green ribbons and three stars, and 6 / 4 = 1, so Stone. The looks repeat
        // after twelve: trophy 12 matches trophy 0.
        p.Draw(S.Poly(2, 30, 30, 20, 4, 36, 12, 46, 4, 44, 30), ribbons[n % 4]);
        p.Draw(S.Poly(2, 70, 30, 80, 4, 64, 12, 54, 4, 56, 30), ribbons[n % 4]);
        Glyphs.Trophy(p.Sub(10, 10, 0.8f), metals[n / 4 % 3]);
        // The <= gives one star even when the remainder is 0. Stars start at x 20 and step by 20,
        // so a full set of four ends at 80.
        for (int i = 0; i <= n % 4; i++) p.Draw(S.Star(20 + i * 20, 92, 6, 2.5f, 5), EnergyYellow);
    }

    private static void EventBanner(Pen p, int id)
    {
        // Event 101 has a banner of its own; other ids share the general layout, varied only by
        // colour.
        if (id == 101)
        {
            HarvestBanner(p);
            return;
        }
        p.Draw(S.Box(4, 10, 92, 80, 12), id % 2 == 1 ? ClothPurple : RoofBlue);
        // The last decimal digit of the id picks the ground, so Acts must hold at least ten
        // entries. Event 12 uses Acts[2] on a blue banner, since 12 is even; event 3 uses Acts[3]
        // on a purple one.
        p.Soft(S.Box(10, 16, 80, 40, 8), Acts[Math.Abs(id) % 10].Ground);
        Glyphs.Tent(p.Sub(8, 26, 0.5f));
        Glyphs.Medal(p.Sub(52, 30, 0.42f));
        // These two gold peaks rise from y 90 to 100 along the top edge. HarvestBanner repeats the
        // same points, so change both to keep the event banners alike.
        p.Draw(S.Poly(2, 4, 90, 20, 100, 36, 90), Gold);
        p.Draw(S.Poly(2, 64, 90, 80, 100, 96, 90), Gold);
    }

    // the harvest festival: a sunny field under a purple banner, a sheaf, a cake and the festival medal
    private static void HarvestBanner(Pen p)
    {
        p.Draw(S.Box(4, 8, 92, 84, 12), ClothPurple);
        p.Soft(S.Box(10, 14, 80, 44, 8), Sky);
        p.Soft(S.Circle(72, 28, 10), EnergyYellow, 0.9f);
        p.Draw(S.Poly(2, 10, 58, 30, 44, 52, 50, 72, 42, 90, 52, 90, 72, 10, 72), GrassLight);
        p.Draw(S.Box(10, 62, 80, 12, 4), Soil);
        for (int i = 0; i < 4; i++) p.Flat(S.Box(14 + i * 20, 66, 10, 3), ArtPalette.GrassDark.Base);
        // The three glyphs follow the background because their boxes overlap it. Each keeps its
        // full 100-unit design and is only scaled down, so edits in Glyphs carry over to the
        // banner.
        Glyphs.Wheat(p.Sub(6, 22, 0.5f));
        Glyphs.Cake(p.Sub(34, 34, 0.36f));
        Glyphs.Medal(p.Sub(58, 30, 0.4f));
        p.Draw(S.Poly(2, 4, 90, 20, 100, 36, 90), Gold);
        p.Draw(S.Poly(2, 64, 90, 80, 100, 96, 90), Gold);
    }
}
