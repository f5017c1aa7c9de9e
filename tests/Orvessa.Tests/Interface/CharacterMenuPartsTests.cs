/*
 * Checks the character menu's parts in an InterfaceWorld: the hourly prize, tabs and their
 * controllers, navigation stack, map picture, markers and gamepad input. Most tests call Build,
 * which creates the world, lets the test alter its data, and then assembles the menu in an extra
 * scene; tests that need a single piece make it through Additive. A test then acts on the
 * components directly, steps the engine with Frame, Frames or Seconds, moves Harness.Clock where
 * the hour matters, and reads the outcome. Effects that need an update are read only after such a
 * step. Each test disposes its world through a using variable.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using Vantorin.Achievements;
using Vantorin.Content.Wiring;
using Vantorin.Data.Achievement;
using Vantorin.Game;
using Vantorin.Map;
using Vantorin.Menu;
using Vantorin.Menu.Upgrades;
using Vantorin.Prize;

namespace Orvessa.Tests.Interface;

/// <summary>The character menu's pieces on the interface-only world (no land): prize clock, tabs, stack and map maths.</summary>
public class CharacterMenuPartsTests
{
    /// <summary>
    /// The before callback runs while the world exists but the menu does not, so data it swaps in
    /// is what the assembly finds. The parts variable is filled by the scene's build callback,
    /// which must have run by the time of the return. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (InterfaceWorld World, CharacterMenuParts Menu) Build(Action<InterfaceWorld>? before = null,
        IReadOnlyDictionary<CharacterMenu.Tab, CharacterMenuTabBuilder>? builders = null, bool ads = false)
    {
        var world = new InterfaceWorld(ads: ads);
        before?.Invoke(world);
        CharacterMenuParts? parts = null;
        Additive(world, "menuParts", () => parts = CharacterMenuAssembly.Create(world.Hud, world.Session, builders: builders));
        world.Frames(2);
        return (world, parts!);
    }

    /// <summary>
    /// Shared by the tests of this class and raised atomically, so each registration gets an index
    /// of its own even when calls overlap: the first is 101, the next 102.
    /// </summary>
    private static int sceneCount;

    /// <summary>Builds next to the world scene, which keeps the session and the interface.</summary>
    private static void Additive(InterfaceWorld world, string name, Action build)
    {
        world.Harness.Engine.Scenes.Register(name, 100 + Interlocked.Increment(ref sceneCount), _ => build());
        world.Harness.Engine.Scenes.LoadImmediate(name, LoadSceneMode.Additive);
    }

    /// <summary>
    /// The first value only describes the case in a failure message. The word "future" is a token:
    /// the row is built before any world or clock exists, so the test replaces it with the world's
    /// time plus five hours. The other strings are stored as they stand.
    /// </summary>
    public static TheoryData<string, string?> BadStoredTimes => new()
    {
        { "in the future", "future" },
        { "unreadable", "not a date" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadStoredTimes))]
    public void AStoredTimeInTheFutureOrUnreadableGivesNoPrizeAndRestartsTheHour(string why, string? stored)
    {
        var (world, menu) = Build();
        using var _ = world;
        var now = world.Harness.Clock.Now;
        // Written after Build, so the prize manager already exists and meets the bad value when
        // ShowPrize is called, not during assembly.
        Preferences.SetString(FreePrizeManager.PREFERENCE_KEY, stored == "future" ? now.AddHours(5).ToString(CultureInfo.CurrentCulture) : stored!);
        int coins = world.Registry.moneyData.Money;

        menu.Prize.ShowPrize();
        world.Seconds(1.1f);

        Assert.Equal(coins, world.Registry.moneyData.Money);
        Assert.False(menu.Prize.getRewardButton!.Interactable);
        Assert.True(FreePrizeManager.TryParse(Preferences.GetString(FreePrizeManager.PREFERENCE_KEY), out var reset), why);
        // The stored time must have been replaced by one close to the present. The lower bound
        // leaves room for text that drops fractions of a second (10:00:00.7 kept as 10:00:00 is
        // 0.7 seconds early), the upper one for the 1.1 seconds of frames, which are also why the
        // countdown may read 59:59.
        Assert.InRange((reset - now).TotalSeconds, -1, 2);
        Assert.Contains(menu.Prize.timeRewardText!.Value, new[] { "60:00", "59:59" });
    }

    [Fact]
    public void TheMainMenusPrizePaysOnceAndTheGamesPrizeThenWaitsTheSameHour()
    {
        // Starts without the game scene, because the prize is claimed from the main menu first.
        // The same world is kept for the later switch to the game, so the hour begun here must
        // still hold there.
        var world = new InterfaceWorld(loadGame: false);
        using var _ = world;
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        FreePrizeManager prize = null!;
        Additive(world, "menuPrize", () => prize = CharacterMenuAssembly.CreateMenuPrize(world.Menu));
        world.Frames(2);
        int coins = world.Registry.moneyData.Money;
        UiEvents.Click(prize.getRewardButton!);
        world.Frame();
        // Both ends count, so a payout of 20 or 59 passes. The amount is tested as a range because
        // the test does not fix it.
        Assert.InRange(world.Registry.moneyData.Money - coins, 20, 59);
        Assert.True(prize.IsPanelShown);
        UiEvents.Click(prize.closePrizeMenuButton!);
        world.Frame();
        Assert.False(prize.IsPanelShown);

        world.Harness.Engine.Scenes.LoadImmediate("game");
        CharacterMenuParts menu = null!;
        // This prize manager is a different object from the main menu's. It can know of the
        // earlier claim only through state kept outside that object, which is what the two checks
        // after it establish.
        Additive(world, "menuParts", () => menu = CharacterMenuAssembly.Create(world.Hud, world.Session));
        world.Frames(2);
        Assert.False(menu.Prize.IsAvailable);
        Assert.False(menu.Prize.getRewardButton!.Interactable);
    }

    [Fact]
    public void AClockSetBackRestartsTheHourWithoutPaying()
    {
        var (world, menu) = Build();
        using var _ = world;
        menu.Prize.ShowPrize();
        // Taken after the first ShowPrize, so that call's own payout is already included and only
        // a second one would change the number.
        int coins = world.Registry.moneyData.Money;
        // Three hours back puts the stored claim in the future, and the seconds run next let the
        // manager notice and start the hour again from the earlier time. After 59 more minutes the
        // prize must still be refused; the last minute completes the 60 and makes it available.
        world.Harness.Clock.Advance(TimeSpan.FromHours(-3));
        world.Seconds(1.1f);
        world.Harness.Clock.Advance(TimeSpan.FromMinutes(59));
        world.Seconds(1.1f);

        menu.Prize.ShowPrize();
        Assert.Equal(coins, world.Registry.moneyData.Money);
        Assert.False(menu.Prize.IsAvailable);
        world.Harness.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(menu.Prize.IsAvailable);
    }

    [Fact]
    public void APrizeWindowCountsTheCoinsAndThenTheExperienceUpAndItsButtonClosesIt()
    {
        var world = new InterfaceWorld();
        using var _ = world;
        PrizeWindowWithExp window = null!;
        // The window's labels and button are wired by hand inside the scene builder, so they are
        // in place before Init writes to them one frame later.
        Additive(world, "prizeWindow", () =>
        {
            var canvas = Hearth.UI.Canvas.Create("PrizeWindow", 50);
            Text Line(string name) => UiFactory.Label(name, canvas.Transform, "", new System.Numerics.Vector2(200, 40));
            window = canvas.GameObject.AddComponent<PrizeWindowWithExp>();
            window.currentCoinsText = Line("Coins");
            window.rewardCoins = Line("RewardCoins");
            window.currentExpText = Line("Xp");
            window.rewardExp = Line("RewardXp");
            window.closeButton = UiFactory.Button("Close", canvas.Transform, "x", new System.Numerics.Vector2(80, 80));
        });
        world.Frame();

        // The coin pair is the reward followed by the amount held, as the labels show: "+5" beside
        // "100". The window starts from the held amount and counts upward, reaching 100 + 5 = 105
        // coins and 40 + 3 = 43 experience within the 30 frames.
        window.Init(5, 100, 3, 40);
        Assert.Equal("100", window.currentCoinsText!.Value);
        Assert.Equal("+5", window.rewardCoins!.Value);
        world.Frames(30);
        Assert.Equal("105", window.currentCoinsText.Value);
        Assert.Equal("43", window.currentExpText!.Value);

        // Closing destroys the window instead of hiding it. The frame run after the click comes
        // before the check so that the destruction has taken effect.
        window.closeButton!.OnClick.Invoke();
        world.Frame();
        Assert.False(window.IsAlive());
    }

    /// <summary>
    /// The input is the number of seconds since the claim. At 3570 there are 30 left, written 0:30;
    /// at 0 the whole hour reads 60:00, not 1:00:00. From 3600 onward the text is empty, and it
    /// stays empty for later values such as 5000 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(3600 - 30.0, "0:30")]
    [InlineData(0.0, "60:00")]
    [InlineData(3600.0, "")]
    [InlineData(5000.0, "")]
    public void TheCountdownShowsWhatRemainsOfTheHour(double elapsed, string expected) =>
        Assert.Equal(expected, FreePrizeManager.CountdownText(elapsed));

    [Fact]
    public void TheGaugesFillWithTheHourAndTheButtonWakesAtItsEnd()
    {
        var (world, menu) = Build();
        using var _ = world;
        menu.Prize.ShowPrize();
        world.Harness.Clock.Advance(TimeSpan.FromSeconds(59 * 60 + 30));
        world.Seconds(1.1f);
        // The gauge shows the elapsed share of the hour: 59.5 of 60 minutes is about 0.992.
        // Comparing two decimals makes the second or so of frames irrelevant.
        Assert.Equal(59.5f / 60f, menu.Prize.imageBackground!.FillAmount, 2);
        Assert.False(menu.Prize.getRewardButton!.Interactable);
        // 3570 + 31 = 3601 seconds, so the hour is over by the clock alone, whatever the frames
        // add. The text and the button are refreshed during the frames that follow.
        world.Harness.Clock.Advance(TimeSpan.FromSeconds(31));
        world.Seconds(1.1f);
        Assert.Equal("", menu.Prize.timeRewardText!.Value);
        Assert.True(menu.Prize.getRewardButton.Interactable);
    }

    [Fact]
    public void ARegisteredTabBuilderFillsItsTabAndTheMenuOpensAndClosesIt()
    {
        var tab = new CountingTab();
        var builders = new Dictionary<CharacterMenu.Tab, CharacterMenuTabBuilder>
        {
            [CharacterMenu.Tab.Customization] = slot =>
            {
                // The builder gets a slot holding the tab's area and returns the controller for
                // it. Keeping the area lets the test prove that the builder was given the same one
                // the menu lists in TabAreas.
                tab.Area = slot.Area;
                return tab;
            },
        };
        var (world, menu) = Build(builders: builders);
        using var _ = world;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Customization);
        Assert.Equal(1, tab.Opened);
        Assert.Same(menu.TabAreas[CharacterMenu.Tab.Customization], tab.Area);
        menu.Menu.Close();
        // At least one call is required, not exactly one, so a controller must tolerate being
        // closed repeatedly.
        Assert.True(tab.Closed >= 1);

        // A controller swapped in at run time shows at once on the open tab.
        var later = new CountingTab();
        // No tab is pressed here: the menu reopens on the tab it was closed with. Customization is
        // therefore current when SetTab replaces its controller, and SetTab itself has to call
        // Open on the new one.
        menu.Menu.Open();
        menu.Menu.SetTab(CharacterMenu.Tab.Customization, later);
        Assert.Equal(1, later.Opened);
    }

    [Fact]
    public void TabsOpenedBeforeTheirDataExistsShowEmptyLists()
    {
        // The empty data goes in before the menu is assembled, so the controllers do not build
        // rows from the world's filled lists first.
        var (world, menu) = Build(w =>
        {
            w.Registry.upgradeData = new UpgradeData();
            w.Registry.achievementData = new AchievementData();
        });
        using var _ = world;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Upgrade);
        Assert.Empty(menu.Upgrades.Rows);
        menu.Menu.PressTab(CharacterMenu.Tab.Achievement);
        Assert.Empty(menu.Achievements.Entries);
        // The family tab has no assertion of its own; this step passes when opening it and running
        // a frame throw nothing.
        menu.Menu.PressTab(CharacterMenu.Tab.Family);
        world.Frame();
    }

    [Theory]
    [InlineData(0, 40)]
    [InlineData(3, 100)]
    public void TheVideoRewardGrowsWithTheEconomyUpgrade(int economy, int coins)
    {
        var (world, menu) = Build();
        using var _ = world;
        // The level is set before the tab opens, so the label is written with it. The two rows fix
        // 40 coins at level 0 and 100 at level 3. The label is only searched for the number, which
        // leaves the words around it free.
        world.Registry.upgradeData.GetUpgradeByName("economyUpgrName")!.currentUpgradeLevel = economy;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Upgrade);
        Assert.Equal(coins, UpgradeController.RewardAmount(world.Registry.upgradeData));
        Assert.Contains(coins.ToString(CultureInfo.InvariantCulture), menu.UpgradeReward.label!.Value);
        // With no video to show, the button is shown asleep.
        world.Frame();
        Assert.False(menu.UpgradeReward.Interactable);
        Assert.True(menu.UpgradeReward.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoPaysTheUpgradeTabsRewardOnce()
    {
        var (world, menu) = Build(ads: true);
        using var _ = world;
        world.Registry.moneyData.Money = 0;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Upgrade);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The button wakes some time after the tab opens, so the loop alternates short real sleeps
        // with frames until it does. The five-second limit turns an advert that never becomes
        // ready into a failed assertion instead of a hang.
        while (!menu.UpgradeReward.Interactable && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(2);
            world.Frame();
        }

        Assert.True(menu.UpgradeReward.Interactable);
        menu.UpgradeReward.ShowIncentivized();
        var advert = Vantorin.Ad.AdvertService.Instance!;
        // One showing is reported as finished twice, and only the first report may pay. The
        // balance was set to 0, so 40 means a single reward and 80 would mean both were paid.
        advert.OnRewardedVideoFinished(1, "reward");
        advert.OnRewardedVideoFinished(1, "reward");
        world.Frames(3);
        Assert.Equal(40, world.Registry.moneyData.Money);
    }

    [Fact]
    public void AnUpgradeAtItsTopLevelOffersNoPurchase()
    {
        var (world, menu) = Build();
        using var _ = world;
        var hunter = world.Registry.upgradeData.GetUpgradeByName("hunterUpgrName")!;
        hunter.currentUpgradeLevel = hunter.maxUpgradeLevel;
        // Far more money than the purchase could need, so a sleeping button can only be explained
        // by the level and not by the price.
        world.Registry.moneyData.Money = 100000;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Upgrade);
        // The row is found by the upgrade record it shows, so the test does not depend on the
        // order of the list.
        var row = menu.Upgrades.Rows.Select(r => r.GetComponent<UpgradeElement>()!).First(r => r.element == hunter);
        Assert.False(row.buyButton!.Interactable);
        // Calling the purchase directly goes around the sleeping button: the refusal has to come
        // from ApplyUpgrade too, and it must leave the money untouched.
        Assert.False(UpgradeController.ApplyUpgrade(hunter));
        Assert.Equal(100000, world.Registry.moneyData.Money);
        // Each indicator has a child named Enabled that is active for a level already bought, so
        // at the top level the number lit equals maxUpgradeLevel.
        Assert.Equal(hunter.maxUpgradeLevel, row.indicatorElements.Count(p => p.Transform.Find("Enabled")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void OpeningTheMenuFlashesBothCountersGreenAndTheyReturn()
    {
        var (world, menu) = Build();
        using var _ = world;
        var rest = menu.Menu.coinsText!.Color;
        menu.Menu.Open();
        // The flash is sampled twice: at 0.3 seconds the text must be nearly pure green, and at
        // 0.3 + 0.4 = 0.7 seconds it must match the resting colour to three decimals. A change to
        // the flash's length has to keep both moments valid.
        world.Seconds(0.3f);
        Assert.True(menu.Menu.coinsText.Color.G > 0.9f && menu.Menu.coinsText.Color.R < 0.2f);
        Assert.True(menu.Menu.foodText!.Color.G > 0.9f);
        world.Seconds(0.4f);
        var back = menu.Menu.coinsText.Color;
        Assert.Equal(rest.G, back.G, 3);
        Assert.Equal(rest.R, back.R, 3);
    }

    [Fact]
    public void ACountFlashesAgainOnEachChangeAndACutShortFlashReturnsToItsHalfGreen()
    {
        var (world, menu) = Build();
        using var _ = world;
        var text = menu.Menu.coinsText!;
        var rest = text.Color;
        menu.Menu.ChangeCoinsText();
        // 0.8 seconds is longer than a whole flash, so the text is at rest again before the next
        // one starts.
        world.Seconds(0.8f);
        Assert.Equal(rest.G, text.Color.G, 3);

        // The same flash plays again once it is over.
        menu.Menu.ChangeCoinsText();
        world.Seconds(0.3f);
        Assert.True(text.Color.G > 0.9f && text.Color.R < 0.2f);
        world.Seconds(0.5f);
        Assert.Equal(rest.G, text.Color.G, 3);
        Assert.Equal(rest.R, text.Color.R, 3);

        // Cut short halfway up, the colour reached then is the one to return to.
        menu.Menu.ChangeCoinsText();
        world.Seconds(0.1f);
        // Read before the second call, because that call takes the colour it finds as the one to
        // end on. The text therefore settles at this halfway colour and not at rest; restoring the
        // first colour instead would fail the last two checks.
        var half = text.Color;
        menu.Menu.ChangeCoinsText();
        world.Seconds(0.8f);
        Assert.Equal(half.G, text.Color.G, 3);
        Assert.Equal(half.R, text.Color.R, 3);
    }

    [Fact]
    public void TheBackButtonOfTheOnlyVisitOpensNothingAndAVisitAfterwardsIsPushedAgain()
    {
        var world = new InterfaceWorld();
        using var _ = world;
        NavigationElement first = null!, second = null!;
        Additive(world, "stack", () =>
        {
            var host = new GameObject("Stack");
            host.AddComponent<NavigationController>();
            first = Element(host, "First", back: false);
            second = Element(host, "Second", back: true);
        });
        world.Frame();

        // The depth goes to 1 with First and to 2 with Second, whose opening also hides First.
        // Back takes Second off, leaving 1, and opening First again pushes it once more, which
        // makes 2.
        first.Open();
        second.Open();
        Assert.False(first.IsOpen);
        Assert.Equal(2, NavigationController.StackDepth);
        ((BackButtonNavigationElement)second).Back();
        Assert.True(first.IsOpen);
        Assert.False(second.IsOpen);
        // Reopened through the back button, the first visit is on the stack twice: it closed every other panel.
        Assert.Equal(2, NavigationController.StackDepth);

        NavigationController.CloseAllNavigationElements();
        // Closing the panels is not relied on to empty the stack, so the loop steps back until
        // nothing is left. Second is then the only visit: with no entry beneath it, Back must
        // leave First closed and the depth at 0.
        while (NavigationController.StackDepth > 0)
        {
            NavigationController.BackMenuElement();
        }

        second.Open();
        ((BackButtonNavigationElement)second).Back();
        Assert.False(first.IsOpen);
        Assert.Equal(0, NavigationController.StackDepth);
    }

    /// <summary>
    /// Makes a hidden panel and its navigation component. The component sits on a separate holder
    /// object, so hiding the panel does not deactivate the component that has to open it again.
    /// With closeAllOtherWindows set, opening one element closes its siblings, which the stack test
    /// depends on.
    /// </summary>
    private static NavigationElement Element(GameObject host, string name, bool back)
    {
        var panel = new GameObject(name);
        panel.Transform.SetParent(host.Transform, false);
        var holder = new GameObject(name + " Element");
        holder.Transform.SetParent(host.Transform, false);
        NavigationElement element = back ? holder.AddComponent<BackButtonNavigationElement>() : holder.AddComponent<NavigationElement>();
        element.element = panel;
        element.closeAllOtherWindows = true;
        if (element is BackButtonNavigationElement withBack)
        {
            // Only the back kind has a button field to fill; the button is made without a parent
            // because the test calls Back directly and never clicks it.
            withBack.backButton = RectTransform.Create("Back", null).GameObject.AddComponent<Button>();
        }

        panel.SetActive(false);
        return element;
    }

    [Fact]
    public void ThePlayerAtTheCentreOfTheMapCameraSitsAtTheCentreOfTheView()
    {
        var world = new InterfaceWorld();
        using var _ = world;
        Camera camera = null!;
        Additive(world, "camera", () => camera = CharacterMenuAssembly.CreateMapCamera(new GameObject("Map").Transform, null).Item1);
        world.Frame();
        var image = new Vector2(2880, 1620);
        var view = new Vector2(1500, 660);
        // The player is placed straight below the camera, so the result must bring the picture's
        // middle to the view's middle. The expected offset is 1500/2 - 2880/2 = -690 across and
        // 1620/2 - 660/2 = 480 down the other axis, where the sign is reversed.
        var centre = MapAlignment.Centre(camera, new Vector3(camera.Transform.Position.X, 0, camera.Transform.Position.Z), image, view);
        Assert.Equal(view.X / 2 - image.X / 2, centre.X, 1);
        Assert.Equal(image.Y / 2 - view.Y / 2, centre.Y, 1);

        // North is up and east is right on the picture.
        var north = MapMarkerLayer.ToMap(camera, camera.Transform.Position + new Vector3(0, -2400, 100));
        var east = MapMarkerLayer.ToMap(camera, camera.Transform.Position + new Vector3(100, -2400, 0));
        Assert.True(north.Y > 0.5f && MathF.Abs(north.X - 0.5f) < 0.01f);
        Assert.True(east.X > 0.5f && MathF.Abs(east.Y - 0.5f) < 0.01f);
    }

    [Fact]
    public void TheMapPictureIsTakenOnceAndAgainOnlyAfterTheWorldChangesAtAPausedMoment()
    {
        var (world, menu) = Build();
        using var _ = world;
        world.Frames(30);
        Assert.Equal(1, menu.Picture.Pictures);
        Assert.False(menu.MapCamera.Enabled);

        // This only marks the picture as out of date: ten running frames must not retake it.
        // Opening the menu on the map pauses the world, and the new picture is counted before
        // another frame runs, so it is taken within Open itself.
        HiResScreenShot.WorldChanged();
        world.Frames(10);
        Assert.Equal(1, menu.Picture.Pictures);
        menu.Menu.currentTab = CharacterMenu.Tab.Map;
        menu.Menu.Open();
        Assert.Equal(2, menu.Picture.Pictures);
        world.Frames(10);
        Assert.Equal(2, menu.Picture.Pictures);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstMapPictureIsDrawnABandAFrameAndReachesTheMapsOnlyWhole(bool openTheMapHalfway)
    {
        var (world, menu) = Build();
        using var _ = world;
        var picture = menu.Picture;
        Assert.NotEmpty(picture.mapImages);
        int bandFrames = 0;
        // Ends as soon as one picture is complete. The limit of 40 frames makes a picture that is
        // never finished fail at the count after the loop.
        for (int frame = 0; frame < 40 && picture.Pictures == 0; frame++)
        {
            world.Frame();
            if (!picture.IsDrawingInBands)
            {
                continue;
            }

            bandFrames++;
            // While bands are still missing, every map image must have no texture and be disabled,
            // so a partly drawn picture cannot be seen.
            Assert.All(picture.mapImages, image => Assert.False(image.Texture is not null || image.Enabled));
            // Opening the map at this point has to finish the remaining bands at once, inside
            // Open. Band frames then stop being counted, which gives the smaller of the two totals
            // checked below.
            if (openTheMapHalfway && bandFrames == picture.firstPictureBands / 2)
            {
                menu.Menu.currentTab = CharacterMenu.Tab.Map;
                menu.Menu.Open();
                Assert.False(picture.IsDrawingInBands);
            }
        }

        Assert.Equal(1, picture.Pictures);
        // Frames that ended with the picture part drawn: all but the last band's.
        Assert.Equal(openTheMapHalfway ? picture.firstPictureBands / 2 : picture.firstPictureBands - 1, bandFrames);
        Assert.All(picture.mapImages, image => Assert.True(image.Enabled && image.Texture == picture.Picture));
        world.Frames(10);
        Assert.Equal(1, picture.Pictures);
    }

    [Fact]
    public void FamilyMembersInTheWorldCarryAMarkerUntilTheyLeaveTheFamily()
    {
        var (world, menu) = Build();
        using var _ = world;
        Vantorin.Family.FamilySpawner spawner = null!;
        Additive(world, "family", () => spawner = new GameObject("FamilySpawner").AddComponent<Vantorin.Family.FamilySpawner>());
        // The marker component gets its spawner by hand, since this world is given one only by the
        // test.
        menu.Root.GetComponent<FamilyMapMarkers>()!.spawner = spawner;
        world.Frames(2);
        var member = new GameObject("Consort");
        var record = new Vantorin.Skills.SkillData.CharacterSkills("Ember", Vantorin.Skills.SkillData.CharType.Consort,
            Vantorin.Skills.SkillData.Gender.Female, Vantorin.Skills.SkillData.Element.Fire);
        spawner.mates.Add(new Vantorin.Family.MateAndObject(record, member));
        world.Frames(2);
        Assert.Contains(MapObject.All, m => m.kind == MapMarkerKind.Family && m.target == member.Transform);

        // Only the list is emptied; the member's object still exists. The marker must therefore go
        // because the family no longer lists the member, not because its target disappeared.
        spawner.mates.Clear();
        world.Frames(2);
        Assert.DoesNotContain(MapObject.All, m => m.kind == MapMarkerKind.Family);
    }

    [Fact]
    public void OpeningTheMapTurnsEveryUprightMarkerNorthUp()
    {
        var (world, menu) = Build();
        using var _ = world;
        var giver = new GameObject("Giver");
        var marker = MapObject.Attach(giver.Transform, MapMarkerKind.QuestGiver);
        world.Frame();
        var turning = marker.GetComponent<MapObjectRotation>()!;
        // The marker is first turned to another heading, so that an angle of 0 afterwards can only
        // come from opening the menu. The angle is read before a frame runs, which requires the
        // turn to happen during Open.
        turning.LookOn(MathX.Euler(-90, 75, 0));
        menu.Menu.Open();
        Assert.Equal(0f, turning.ScreenAngle, 2);
        world.Frame();
        Assert.True(menu.Map.IsOpen);
    }

    [Fact]
    public void TheListScrollsToTheControlTheKeyboardSelects()
    {
        var (world, menu) = Build();
        using var _ = world;
        // The last achievement is made claimable so that its button can be selected and, being at
        // the end of the list, needs scrolling to come into view.
        var last = world.Registry.achievementData.achievements[^1];
        last.achievementVal = last.needAchievementVal;
        menu.Menu.Open();
        menu.Menu.PressTab(CharacterMenu.Tab.Achievement);
        world.Seconds(0.6f);
        var entry = menu.Achievements.Entries[^1].GetComponent<AchievementInfo>()!;
        Assert.True(entry.Claimable);
        entry.achieveButton!.Select();
        world.Frames(3);
        var view = menu.Achievements.container!.Parent!.GameObject.GetComponent<ScrollRect>()!.ViewRect.ScreenRect;
        var button = entry.achieveButton.RectTransform.ScreenRect;
        // The whole button must lie between the view's top and bottom edges; one unit of slack on
        // each side absorbs rounding.
        Assert.True(button.Y >= view.Y - 1 && button.Y + button.Height <= view.Y + view.Height + 1, $"{button} outside {view}");
    }

    [Fact]
    public void AGamepadOpensTheMenuMovesToATabPressesItAndGoesBack()
    {
        var (world, menu) = Build();
        using var _ = world;
        PlayerControls.Apply();
        // Marks the family tab's explanation as already seen. Otherwise its message box would open
        // over the menu when the tab is pressed, and the East press would meet that box instead of
        // the menu.
        Preferences.SetInt(CharacterMenu.FAMILY_TUTORIAL_KEY, 1);
        var pad = world.Harness.Engine.GetOrAddSystem<PadPresser>();
        // The first frame sets the button down, the second releases it, and the third gives the
        // menu a frame with the button up before the test looks at it.
        void Press(GamepadButton button)
        {
            pad.Press = button;
            world.Frame();
            world.Frame();
            world.Frame();
        }

        Press(GamepadButton.Start);
        Assert.True(menu.Menu.IsOpen);
        world.Seconds(0.6f);
        // The right press only moves the selection to the neighbouring tab; the South press
        // activates it. East then closes the menu and must also release the pause.
        Press(GamepadButton.DPadRight);
        Press(GamepadButton.South);
        Assert.Equal(CharacterMenu.Tab.Family, menu.Menu.currentTab);
        Press(GamepadButton.East);
        Assert.False(menu.Menu.IsOpen);
        Assert.False(GameTimeController.IsPaused);
    }

    /// <summary>Holds one pad button for a frame, set where a device would set it.</summary>
    private sealed class PadPresser : EngineSystem
    {
        /// <summary>
        /// A one-shot request: Update consumes it and sets it back to null, so a button goes down
        /// once for each assignment.
        /// </summary>
        public GamepadButton? Press;
        private GamepadButton? held;

        public override int Order => -100;

        public override void Update()
        {
            // The release comes before any new press, so asking for the same button in two
            // successive frames still ends with it down. A button is held from one Update to the
            // next.
            if (held is { } up)
            {
                Engine.Input.SetGamepadButton(up, false);
                held = null;
            }

            if (Press is { } down)
            {
                Engine.Input.SetGamepadButton(down, true);
                held = down;
                Press = null;
            }
        }
    }

    /// <summary>
    /// A tab controller that displays nothing and only counts its calls, which lets a test tell one
    /// opening from two. Area stays null unless a builder sets it.
    /// </summary>
    private sealed class CountingTab : ICharacterMenuTab
    {
        public RectTransform? Area { get; set; }
        public int Opened { get; private set; }
        public int Closed { get; private set; }

        public void Open() => Opened++;

        public void Close() => Closed++;
    }
}
