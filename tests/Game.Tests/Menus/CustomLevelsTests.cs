/*
 * Drives the level select and the game through a harness whose data and maps folders lie under one
 * temporary root. Most tests write .tmx files first, then call Game and OpenMenu, and find a map's
 * button by name with Entry. From there they play, finish or fail a map, or move between pages by
 * key, click and swipe. The Custom pages follow the built-in worlds, so the first of them is at
 * index StartGame.WorldCount. After a return to the menu the StartGame component has to be looked
 * up again, because the scene was loaded anew.
 */
using Hopscape.Engine.Input;
using Hopscape.Engine.Platform;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Menus;

/// <summary>The Custom page of the level select and the player-made maps played from it.</summary>
public sealed class CustomLevelsTests : IDisposable
{
    /// <summary>
    /// Everything a test writes lies below this folder, so Dispose can remove it in one call. The
    /// data folder does not exist until a test or the game creates it.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("hopscape-custom-");
    private string DataDir => Path.Combine(root.FullName, "data");
    private string Levels => Path.Combine(DataDir, CustomLevels.FolderName);
    private string Extra => Path.Combine(root.FullName, "maps");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>A map the checker accepts: ground, a start and a finish.</summary>
    public static string Playable(int width = 30) => new FixtureMap(width)
        .Objects("physics", o => o.At(0, 13).Size(width, 2))
        .WithPlayer(2, 12)
        .Objects("finish", o => o.At(width - 4, 10))
        .ToTmx();

    /// <summary>
    /// Maps for a test are written before this is followed by OpenMenu, since the menu builds its
    /// pages when its scene starts.
    /// </summary>
    private GameHarness Game()
    {
        Directory.CreateDirectory(Extra);
        return new GameHarness(Extra, dataDir: DataDir);
    }

    /// <summary>
    /// The step after Start lets the scene come up before its StartGame is looked for.
    /// </summary>
    private static StartGame OpenMenu(GameHarness game)
    {
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        return game.Engine.FindComponent<StartGame>()!;
    }

    /// <summary>
    /// Looks through all Custom pages by file name without extension. Single throws if the name is
    /// missing or is found twice, so names must differ across both folders.
    /// </summary>
    private CustomLevelButton Entry(StartGame menu, string name) =>
        menu.CustomPages.SelectMany(p => p.Entries).Single(e => e.level!.Name == name);

    [Fact]
    public void The_custom_pages_list_both_folders_sorted_and_paged_after_the_last_world()
    {
        Directory.CreateDirectory(Levels);
        // The capital A shows that sorting ignores case. These eight maps and the one in the other
        // folder make nine: eight fill the first page and "h" goes to the second.
        foreach (var name in new[] { "b", "A", "c", "d", "e", "f", "g", "h" }) File.WriteAllText(Path.Combine(Levels, name + ".tmx"), Playable());
        File.WriteAllText(Path.Combine(Levels, "notes.txt"), "not a map");
        // Game would create this folder, but the map is written before Game is called.
        Directory.CreateDirectory(Extra);
        File.WriteAllText(Path.Combine(Extra, "aa.tmx"), Playable());
        using var game = Game();
        var menu = OpenMenu(game);

        // The test wrote no readme, so finding one shows that the game puts it there by the time
        // the menu is open.
        Assert.Contains("Tiled maps (.tmx)", File.ReadAllText(Path.Combine(Levels, CustomLevels.ReadmeName)));
        Assert.Equal(StartGame.WorldCount + 2, menu.Pages.Count);
        var names = menu.CustomPages.Select(p => p.Entries.Select(e => e.level!.Name).ToArray()).ToArray();
        Assert.Equal(new[] { "A", "aa", "b", "c", "d", "e", "f", "g" }, names[0]);
        Assert.Equal(new[] { "h" }, names[1]);
        Assert.Equal(Path.Combine(Extra, "aa.tmx"), Entry(menu, "aa").level!.Path);
        // The strip runs on from the last world through both Custom pages and stops there.
        var worldLast = menu.Pages[StartGame.WorldCount - 1];
        var first = menu.Pages[StartGame.WorldCount];
        var second = menu.Pages[StartGame.WorldCount + 1];
        Assert.True(worldLast.nextButton!.ActiveSelf);
        Assert.True(first.prevButton!.ActiveSelf && first.nextButton!.ActiveSelf);
        Assert.False(second.nextButton!.ActiveSelf);
        Assert.Equal("Custom 2", LabelText.Of(second.titleObject)!.Text);
        // A page's place is its index times the page width. The second Custom page has index
        // WorldCount + 1, which is 8 with seven worlds, so it sits at 6400 for pages 800 wide.
        Assert.Equal((StartGame.WorldCount + 1) * StartGame.PageWidth, second.GetComponent<Engine.UI.UiElement>()!.LocalPosition.X);
        Assert.False(menu.CustomPages[0].emptyText!.ActiveSelf);
    }

    [Fact]
    public void With_no_maps_the_custom_page_says_where_they_go_and_opens_that_folder_alone()
    {
        using var game = Game();
        var opened = new List<string>();
        // The recorder takes the launcher's place, so the test opens no file manager and can read
        // what would have been opened.
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        var menu = OpenMenu(game);
        menu.ShowLevelSelectGUI();
        var page = Assert.Single(menu.CustomPages);
        Assert.Empty(page.Entries);
        Assert.True(page.emptyText!.ActiveSelf);
        Assert.Equal(Levels, LabelText.Of(page.folderText)!.Text);

        page.openFolderButton!.GetComponent<Engine.UI.Button>()!.Click();
        // The trailing slash makes the address name a folder, and Uri escapes characters that a
        // file address cannot hold.
        Assert.Equal(new[] { new Uri(Levels + "/").AbsoluteUri }, opened);
        Assert.StartsWith("file:///", opened[0]);
        // The folder opener is the only door to file: URLs; links and files go nowhere.
        Assert.False(game.Engine.Platform.OpenUrl(opened[0]));
        // The file really exists, so the refusal below comes from its being a file and not from a
        // missing path. The test never creates Levels itself: the write works because the game has
        // made the folder by now.
        File.WriteAllText(Path.Combine(Levels, "x.tmx"), "");
        Assert.False(game.Engine.Platform.OpenFolder(Path.Combine(Levels, "x.tmx")));
        // Still one entry, so neither refused call reached the launcher.
        Assert.Single(opened);
    }

    [Fact]
    public void A_custom_finish_keeps_its_own_best_and_unlocks_nothing_and_leads_back_to_its_page()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "my run.tmx"), Playable());
        using var game = Game();
        var menu = OpenMenu(game);
        Entry(menu, "my run").LoadLevel();
        game.StepUntil(() => game.Game.playerController != null, 10);
        Assert.Null(GameBoot.LevelLoadError(game.Engine));

        // The score is set before LevelFinished, which stores it as the map's best.
        game.Game.score = 1234;
        game.Game.playerController!.LevelFinished(false);
        // Results of custom maps are kept under the file name with its extension, apart from the
        // numbered levels. That is why level 1 has no points and level 2 stays locked after this
        // finish.
        Assert.Equal(1234, CustomLevels.GetPoints(game.Prefs, "my run.tmx"));
        Assert.InRange(CustomLevels.GetStars(game.Prefs, "my run.tmx"), 1, 3);
        Assert.Equal(0, game.Prefs.GetPoints(1));
        Assert.False(game.Prefs.IsLevelUnlocked(2));
        Assert.Equal(0, game.Prefs.MaxUnlockedLevel);
        Assert.False(game.Game.gameMenusController!.levelCompleteNextLevelButton!.ActiveSelf);

        game.Game.gameMenusController.GoToMenu();
        game.StepUntil(() => game.Engine.Scenes.Active.Name == StartGame.SceneName, 10);
        // One more step after the scene change, as in OpenMenu, before the new menu is looked up.
        game.Step();
        menu = game.Engine.FindComponent<StartGame>()!;
        Assert.True(menu.LevelSelectGUI!.ActiveSelf);
        // The menu comes back to the Custom page that the map was started from, not to the page of
        // the highest unlocked level.
        Assert.Same(menu.Pages[StartGame.WorldCount], menu.PageInView());
        Assert.True(Entry(menu, "my run").stars!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a label, the map text and the fragments the player must see. The last
    /// fragment is also looked for in the error log, so it has to be wording that both carry.
    /// Cutting the text at 300 characters leaves elements unclosed, which makes it unreadable as
    /// XML.
    /// </summary>
    public static TheoryData<string, string, string[]> Refused => new()
    {
        { "no finish", new FixtureMap(20).Objects("physics", o => o.At(0, 13).Size(20, 2)).WithPlayer(2, 12).ToTmx(),
            new[] { "\"broken.tmx\"", "<map>", "line 1", "no end" } },
        { "cut short", Playable()[..300],
            new[] { "broken", "line", "cannot be read" } },
        { "a player layer with nothing in it", new FixtureMap(20).Objects("physics", o => o.At(0, 13).Size(20, 2)).Objects("player").ToTmx(),
            new[] { "<objectgroup name=\"player\">", "line 6", "has no object" } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_custom_map_shows_why_with_a_back_button(string what, string tmx, string[] shown)
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "broken.tmx"), tmx);
        using var game = Game();
        var menu = OpenMenu(game);
        Entry(menu, "broken").LoadLevel();
        game.Step(10);
        var panel = ProblemPanel.Find(game.Engine)!;
        // The label serves only as the message when this fails, to tell which row it was.
        Assert.True(panel.ErrorGUI!.ActiveInHierarchy, what);
        foreach (var s in shown) Assert.Contains(s, panel.MessageText!.Text);
        Assert.Equal(ProblemPanel.BackCaption, panel.ButtonText!.Text);
        Assert.Contains(game.Errors, l => l.Contains(shown[^1]));

        // Enter has to work without any focusing by the test, so the back button must hold the
        // focus already.
        game.Press(Key.Enter);
        game.StepUntil(() => game.Engine.Scenes.Active.Name == StartGame.SceneName, 10);
        game.Step();
        menu = game.Engine.FindComponent<StartGame>()!;
        Assert.Same(menu.Pages[StartGame.WorldCount], menu.PageInView());
    }

    [Fact]
    public void The_arrow_keys_run_on_from_the_last_world_onto_the_custom_levels()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "first.tmx"), Playable());
        File.WriteAllText(Path.Combine(Levels, "second.tmx"), Playable());
        using var game = Game();
        // The highest level and the single unlock marks are stored apart, so both are set. Level 1
        // needs no mark.
        game.Prefs.MaxUnlockedLevel = 125;
        for (int l = 2; l <= 125; l++) game.Prefs.UnlockLevel(l);
        // Marks the cookies notice as answered; otherwise it would lie on top and take the keys.
        game.Engine.Prefs.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        var menu = OpenMenu(game);
        menu.ShowLevelSelectGUI();
        game.Step();
        // Gives the custom map's name or, on a world page, the level number as text; null when the
        // focus is on something else.
        string? Focused() => game.Engine.UI.ActiveFocusScope?.Focused?.GetComponent<CustomLevelButton>()?.level?.Name
            ?? game.Engine.UI.ActiveFocusScope?.Focused?.GetComponent<LevelButton>()?.lvl.ToString();
        // Rows are five wide, so 125 ends the first row of the last world and one Right leaves the
        // page.
        Assert.Equal("125", Focused());
        foreach (var (key, expected) in new[] { (Key.Right, "first"), (Key.Right, "second"), (Key.Left, "first") })
        {
            game.Press(key);
            game.Step();
            game.Release(key);
            // Enough steps for a slide to finish, so the next key meets a page at rest.
            game.Step(40);
            Assert.Equal(expected, Focused());
        }
        Assert.Same(menu.Pages[StartGame.WorldCount], menu.PageInView());
        game.Press(Key.Enter);
        game.StepUntil(() => game.Engine.Scenes.Active.Name == "GameScene", 10);
        Assert.EndsWith("first.tmx", game.Game.customLevelPath);
    }

    [Fact]
    public void The_focus_follows_every_page_change_and_enter_never_presses_a_button_out_of_sight()
    {
        using var game = Game();
        var opened = new List<string>();
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        game.Prefs.MaxUnlockedLevel = 61;
        for (int l = 2; l <= 61; l++) game.Prefs.UnlockLevel(l);
        game.Engine.Prefs.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        var menu = OpenMenu(game);
        menu.ShowLevelSelectGUI();
        game.Step();
        var scope = game.Engine.UI.ActiveFocusScope!;
        string? Focused() => scope.Focused?.GetComponent<LevelButton>()?.lvl.ToString() ?? scope.Focused?.Name;
        // Holds the key for one step and gives the release a step of its own.
        void Tap(Key k)
        {
            game.Press(k);
            game.Step();
            game.Release(k);
            game.Step();
        }
        Assert.Equal("61", Focused());

        // A key slide parks the focus on the page coming in; Enter while it is still off the canvas presses nothing.
        Tap(Key.Left);
        // Level 61 starts a row, so Left crosses to page 2, levels 41 to 60, and lands at the end
        // of the same row: 45.
        Assert.Equal("45", Focused());
        Tap(Key.Enter);
        Assert.Equal(StartGame.SceneName, game.Engine.Scenes.Active.Name);
        game.Step(30);
        Assert.Same(menu.Pages[2], menu.PageInView());

        // Slid by its arrows (as the mouse does) or by a swipe, each page brings the focus onto itself.
        var swipe = (Engine.UI.IPointerHandler)menu.LevelSelectGUI!.GetComponent<WorldSwipe>()!;
        // Each row is run in turn from where the one before it ended, starting on page 2. The
        // slides are delegates because PageInView must be asked when the slide happens, not when
        // the table is built. The focus lands on the page's first level, even on 81, which is
        // locked here. A drag to the left goes on a page and a drag to the right goes back.
        var changes = new (Action slide, int page, string focused)[]
        {
            (() => menu.PageInView()!.nextButton!.GetComponent<Engine.UI.Button>()!.Click(), 3, "61"),
            (() => menu.PageInView()!.nextButton!.GetComponent<Engine.UI.Button>()!.Click(), 4, "81"),
            (() => menu.PageInView()!.prevButton!.GetComponent<Engine.UI.Button>()!.Click(), 3, "61"),
            (() => menu.PageInView()!.prevButton!.GetComponent<Engine.UI.Button>()!.Click(), 2, "41"),
            (() => { swipe.OnPointerDown(new() { CanvasPosition = new(200, -215) }); swipe.OnPointerUp(new() { CanvasPosition = new(20, -220) }); }, 3, "61"),
            (() => { swipe.OnPointerDown(new() { CanvasPosition = new(20, -215) }); swipe.OnPointerUp(new() { CanvasPosition = new(200, -220) }); }, 2, "41"),
        };
        foreach (var (slide, page, focused) in changes)
        {
            slide();
            game.Step(30);
            Assert.Same(menu.Pages[page], menu.PageInView());
            Assert.Equal(focused, Focused());
        }
        // One click for each page from 2 up to the first Custom page: five clicks with seven
        // worlds.
        for (int p = 2; p < StartGame.WorldCount; p++)
        {
            menu.PageInView()!.nextButton!.GetComponent<Engine.UI.Button>()!.Click();
            game.Step(30);
        }
        Assert.Same(menu.Pages[StartGame.WorldCount], menu.PageInView());
        // There are no maps, so the page has no level button to focus and the folder button gets
        // it.
        Assert.Equal("OpenFolderButton", Focused());
        Tap(Key.Enter);
        // A single entry for the whole test: no earlier key or click opened a folder.
        Assert.Single(opened);
        Assert.Equal(StartGame.SceneName, game.Engine.Scenes.Active.Name);
    }
}
