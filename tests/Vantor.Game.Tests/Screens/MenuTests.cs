/*
 * Plays the menu as a user would, with typed text, key taps and button handlers, against a fake
 * backend whose replies the test sets beforehand or holds back. Results are read from MenuManager,
 * from the posts the backend received and from the files in the fixture's folder. The order
 * matters: the reply has to be set before the action that sends the request, and the game has to
 * be stepped before the outcome is read. Tests that need another language, platform or backend
 * address replace the fixture before they open the menu.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Net;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Online;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose of this fixture and put one with other settings in
    /// its place. Dispose then releases whichever is current.
    /// </summary>
    private GameFixture game = new();

    public void Dispose() => game.Dispose();

    private MenuManager Menu => MenuManager.self!;

    private static HttpFormReply Reply(string json) => HttpFormReply.Success(200, json);

    /// <summary>
    /// Serves for the login and for a name change, as the tests answer both with the same shape.
    /// The name goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string LoginReply(string name) => $"{{\"success\":true,\"user\":{{\"username\":\"{name}\"}},\"adCounterMax\":3,\"leaderboards\":[{{\"leaderboard\":[]}}]}}";

    /// <summary>
    /// The whole text arrives before a single step, so the field sees it as one edit, however many
    /// letters it has.
    /// </summary>
    private void Type(string text)
    {
        game.World.Input.Type(text);
        game.Host.Step();
    }

    private void Backspace() => game.Tap(Key.Backspace);

    [Fact]
    public void Opening_logs_in_and_shows_the_name_from_the_reply_with_the_loading_sign_gone()
    {
        game.Http.Reply = Reply(LoginReply("Pilot4711"));

        game.Open(SceneNames.Menu);

        var login = Assert.Single(game.BackendPosts);
        Assert.Equal((GameFixture.Api + BackendApi.LoginPath, "EDITOR"), (login.Url, login.ValueOf("os")));
        Assert.Equal("Pilot4711", Menu.textUsername.Value);
        Assert.Equal("Pilot4711", Storage.self!.saveData.username);
        Assert.False(Menu.loadingObj.ActiveSelf);
        Assert.False(Menu.networkErrorObj.ActiveSelf);
    }

    [Fact]
    public void Without_network_the_label_keeps_its_initial_text_not_the_saved_name_and_the_error_shows()
    {
        game.Host.Load(GameSetup.FirstScene);
        // The first scene is loaded beforehand so that a storage exists to hold this name. It
        // differs from the label's initial text, so the test can tell which of the two is shown.
        Storage.self!.saveData.username = "Saved";
        game.Http.Reply = HttpFormReply.NetworkError("no route to host");

        game.Open(SceneNames.Menu);

        Assert.Equal("…", Menu.textUsername.Value);
        Assert.True(Menu.networkErrorObj.ActiveSelf);
        Assert.False(Menu.loadingObj.ActiveSelf);
        Assert.Contains(game.World.Log.Lines, l => l.Text == "Login failed");
    }

    // Started without a backend address the game plays offline on purpose: its screens say so, not that the server is away.
    [Theory]
    [InlineData(GameFixture.Api, Language.English, "Cannot reach the server")]
    [InlineData("", Language.English, "Playing offline")]
    [InlineData("", Language.Chinese, "离线游戏")]
    public void A_failed_request_says_whether_the_server_is_away_or_the_game_plays_offline(string api, Language language, string shown)
    {
        // Language and backend address are fixed when a fixture is built, so the default one makes
        // way for a new one.
        game.Dispose();
        game = new GameFixture(language: language, api: api);
        game.Http.Reply = HttpFormReply.NetworkError("no route to host");

        game.Open(SceneNames.Menu);
        Assert.True(Menu.networkErrorObj.ActiveSelf);
        Assert.Equal(shown, Menu.networkErrorObj.GetComponent<Text>()!.Value);

        // The results screen has its own error label and must make the same distinction.
        game.Open(SceneNames.Leaderboard);
        var results = LeaderboardManager.self!.errorNetworkObj;
        Assert.True(results.ActiveSelf);
        Assert.Equal(shown, results.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Twenty runs are not yet enough, the twenty-first is. On another platform the prompt is
    /// marked as done without being shown.
    /// </summary>
    [Theory]
    [InlineData(20, PlatformKind.Android, false, false)]
    [InlineData(21, PlatformKind.Android, true, true)]
    [InlineData(21, PlatformKind.Other, true, false)]
    public void The_rating_prompt_comes_after_twenty_runs_once_and_shows_only_on_Android(int plays, PlatformKind platform, bool rated, bool shown)
    {
        game.Dispose();
        game = new GameFixture(platform: platform);
        game.Host.Load(GameSetup.FirstScene);
        // Set between the first scene and the menu, because the menu decides about the prompt when
        // it opens.
        Storage.self!.saveData.plays = plays;

        game.Open(SceneNames.Menu);

        Assert.Equal((rated, shown), (Storage.self.saveData.rated, Menu.rateDialogObj.ActiveSelf));
        Menu.BtnRateCancel();
        // The number of runs is unchanged, so on the second visit only the rated flag holds the
        // prompt back.
        game.Open(SceneNames.Menu);
        Assert.False(Menu.rateDialogObj.ActiveSelf, "the prompt never comes again");
        using var file = File.OpenRead(Path.Join(game.Folder, "prod.dat"));
        Assert.Equal(rated, SaveFile.Read(file).rated);
    }

    [Fact]
    public void Opening_the_name_dialog_shows_the_prompt_and_keeps_what_the_field_held()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        Type("Ace");
        // The same button opens and closes the dialog, so this second call closes it and the third
        // opens it again.
        Menu.BtnOpenUsername();
        Assert.False(Menu.dialogUsernameObj.ActiveSelf);

        Menu.BtnOpenUsername();

        Assert.Equal("输入用户名 3 - 12 字符", Menu.inputUsernameStatus.Value);
        Assert.Equal("Ace", Menu.inputUsername.Value);
        Assert.False(Menu.btnChangeUsername.Interactable, "the confirm button waits for a check");
    }

    [Fact]
    public void Each_edit_sends_a_check_and_emptying_the_field_sends_none()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        int before = game.BackendPosts.Count;

        // Both letters come in one step and make one check for "ab". The first Backspace leaves
        // "a" and sends the second check; the next one empties the field and sends nothing.
        Type("ab");
        Backspace();
        Backspace();

        var checks = game.BackendPosts.Skip(before).ToList();
        Assert.All(checks, p => Assert.Equal(GameFixture.Api + BackendApi.CheckUsernamePath, p.Url));
        Assert.Equal(["ab", "a"], checks.Select(p => p.ValueOf("username")));
    }

    [Fact]
    public void A_late_reply_for_an_older_name_overwrites_the_status_of_the_newer_one()
    {
        game.Open(SceneNames.Menu);
        var held = new Dictionary<string, TaskCompletionSource<HttpFormReply>>();
        // Holds every request open under the name it asks about, so the test can answer them in
        // any order it likes.
        game.Http.Responder = post =>
        {
            // Keeps SetResult from running the waiting code inside the call. The reply's effect
            // may thus come a little later, which is why the test steps until the status changes.
            var pending = new TaskCompletionSource<HttpFormReply>(TaskCreationOptions.RunContinuationsAsynchronously);
            held[post.ValueOf("username") ?? ""] = pending;
            return pending.Task;
        };
        Menu.BtnOpenUsername();
        // Typed in two steps, so that two checks are on their way: first "Ac", then "Ace".
        Type("Ac");
        Type("e");

        held["Ace"].SetResult(Reply("{\"text\":\"username okay\"}"));
        Assert.True(game.StepUntil(() => Menu.inputUsernameStatus.Value == "username okay"));
        Assert.True(Menu.btnChangeUsername.Interactable);
        // The older request is answered last. Replies take effect in the order they arrive, so its
        // refusal replaces the newer approval and locks the confirm button, though the field holds
        // "Ace".
        held["Ac"].SetResult(Reply("{\"text\":\"Username is too short\"}"));
        Assert.True(game.StepUntil(() => Menu.inputUsernameStatus.Value != "username okay"));

        Assert.Equal("Username is too short", Menu.inputUsernameStatus.Value);
        Assert.False(Menu.btnChangeUsername.Interactable);
    }

    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    public void Confirming_sends_a_name_of_three_or_more_characters_and_refuses_a_shorter_one(string name, bool sent)
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        // Filled in directly rather than typed, and confirmed through the handler, so no backend
        // check comes first. What refuses "ab" is the length rule in the handler itself.
        Menu.inputUsername.Value = name;
        int before = game.BackendPosts.Count;

        Menu.BtnChangeUsername();
        game.Host.Step();

        var posts = game.BackendPosts.Skip(before).ToList();
        if (sent)
        {
            Assert.Equal(GameFixture.Api + BackendApi.ChangeUsernamePath, Assert.Single(posts).Url);
        }
        else
        {
            Assert.Empty(posts);
            Assert.Equal("Username must be 3 to 12 charactors", Menu.inputUsernameStatus.Value);
        }
    }

    [Fact]
    public void A_name_change_shows_and_saves_the_new_name_and_closes_the_dialog()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        Menu.inputUsername.Value = "Falcon";
        game.Http.Reply = Reply(LoginReply("Falcon"));

        Menu.BtnChangeUsername();
        // Gives the reply time to come back and be applied before the labels are read.
        game.Host.Step(2);

        Assert.Equal(("Falcon", "Falcon"), (Menu.textUsername.Value, Storage.self!.saveData.username));
        Assert.False(Menu.dialogUsernameObj.ActiveSelf);
        Assert.False(Menu.loadingObj.ActiveSelf);
    }

    [Fact]
    public void A_name_taken_meanwhile_leaves_the_dialog_open_with_the_backends_message_and_the_confirm_button_waiting_for_a_new_check()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        Menu.inputUsername.Value = "Falcon";
        // Switched on by hand, so that finding it off at the end is the work of the refusal and
        // not its state from the start.
        Menu.btnChangeUsername.Interactable = true;
        game.Http.Reply = HttpFormReply.HttpError(400, "{\"success\":false,\"text\":\"That name is taken.\"}", "HTTP 400");
        int before = game.BackendPosts.Count;

        Menu.BtnChangeUsername();
        // Three seconds give a repeated request time to show up; the single post below proves that
        // a refusal is not sent again.
        game.Host.RunSeconds(3);

        Assert.Single(game.BackendPosts.Skip(before));
        Assert.Equal("That name is taken.", Menu.inputUsernameStatus.Value);
        Assert.True(Menu.dialogUsernameObj.ActiveSelf);
        Assert.False(Menu.btnChangeUsername.Interactable);
        Assert.False(Menu.loadingObj.ActiveSelf);
    }

    [Fact]
    public void The_name_field_takes_twelve_characters_at_most()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();

        // Sixteen letters go in; the first twelve stay and the rest are dropped.
        Type("Abcdefghijklmnop");

        Assert.Equal("Abcdefghijkl", Menu.inputUsername.Value);
    }

    [Fact]
    public void Turning_sound_effects_off_clicks_and_turning_them_on_again_does_not()
    {
        game.Open(SceneNames.Menu);
        var sounds = game.Host.Sounds;
        // Drops whatever opening the menu has played, so the counts below begin at zero.
        sounds.Clear();

        Menu.BtnSfx();
        int afterOff = sounds.Played.Count;
        Menu.BtnSfx();

        // The count is 1 after switching off and still 1 after switching on: the second press adds
        // no sound.
        Assert.Equal((1, 1), (afterOff, sounds.Played.Count));
        Assert.Same(Menu.btnSfxOn, Menu.btnSfxImg.Sprite);
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_menu_music_and_is_saved()
    {
        game.Open(SceneNames.Menu);
        var music = game.World.FindComponent<MenuMusic>()!;
        Assert.True(music.source.IsPlaying);

        Menu.BtnMusic();

        Assert.False(music.source.IsPlaying);
        Assert.Same(Menu.btnMusicOff, Menu.btnMusicImg.Sprite);
        // The block closes the file before the next press of the switch, which saves again and
        // could meet an open file.
        using (var file = File.OpenRead(Path.Join(game.Folder, "prod.dat")))
        {
            Assert.False(SaveFile.Read(file).music);
        }
        Menu.BtnMusic();
        Assert.True(music.source.IsPlaying);
    }

    [Fact]
    public void The_language_switch_rewrites_the_screen_and_is_remembered_for_the_next_start()
    {
        game.Open(SceneNames.Menu);
        // The label object is kept across the switch, so the later check proves that this very
        // label was rewritten.
        var play = UiFactory.Caption(game.Widget<Button>("BtnPlay"));
        Assert.Equal("开始", play.Value);
        // Every captioned button in view is rewritten (hidden dialogs follow when they open): a caption made from a fixed string would stay.
        var captions = game.World.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).OfType<Button>()
            .Where(b => b.gameObject.Transform.Children.Count > 0 && b.gameObject.Transform.Children[0].GameObject.GetComponent<Text>() is not null)
            .Select(b => (b.gameObject.Name, Caption: UiFactory.Caption(b), Before: UiFactory.Caption(b).Value)).ToList();

        game.Click("BtnLanguage");
        game.Host.Step();

        Assert.Equal(Language.English, TextTable.Current);
        Assert.Equal("Play", play.Value);
        Assert.All(captions, c => Assert.True(c.Caption.Value != c.Before, $"{c.Name} still says \"{c.Before}\"."));
        Assert.Contains("\"en\"", File.ReadAllText(Path.Join(game.Folder, PlayerPreferences.FileName)), StringComparison.Ordinal);
        // The current language goes back to Chinese first, so English can only come from the
        // preferences file.
        TextTable.Current = Language.Chinese;
        var reread = PlayerPreferences.Load(game.Folder, game.World.Log, TimeProvider.System);
        Assert.Equal(Language.English, TextTable.FromCode(reread.language));
    }

    [Fact]
    public void In_a_window_the_menu_asks_its_host_for_full_screen_and_to_quit_and_says_which_mode_it_is_in()
    {
        // Has to be set before the menu opens, since the menu has these two buttons only for a
        // host with a window.
        game.World.Host.SupportsWindow = true;
        game.Open(SceneNames.Menu);
        var caption = UiFactory.Caption(game.Widget<Button>("BtnFullScreen"));
        Assert.Equal("全屏", caption.Value);

        game.Click("BtnFullScreen");
        Assert.True(game.World.Host.TakeFullScreenToggle());
        // The menu only asks; the test plays the window's part and changes the mode itself. The
        // caption follows this state on the next step, not the click.
        game.World.Host.IsFullScreen = true;
        game.Host.Step();
        Assert.Equal("窗口", caption.Value);

        game.Click("BtnQuit");
        Assert.True(game.World.Host.IsQuitRequested);
    }

    [Fact]
    public void Without_a_window_there_is_no_full_screen_or_quit_button()
    {
        game.Open(SceneNames.Menu);

        Assert.DoesNotContain(game.World.Objects, o => o.Name is "BtnFullScreen" or "BtnQuit");
    }

    [Theory]
    [InlineData(Language.English, "Capacity")]
    [InlineData(Language.Chinese, "武器容量")]
    public void How_to_play_tells_that_the_edges_end_the_run_how_the_missile_locks_and_what_capacity_is_within_its_panel(Language language, string capacity)
    {
        game.Open(SceneNames.Menu);
        // Switched while the dialog is still closed: its texts must be in the new language when it
        // opens.
        TextTable.Current = language;
        Menu.BtnHowToPlay();
        game.Host.Step();
        game.World.Ui.Layout();

        string Row(string name) => game.Widget<Text>(name).Value;
        Assert.Contains(TextTable.Get(TextId.ReturnToBattle), Row("HowToEdgesText"), StringComparison.Ordinal);
        Assert.Contains("F", Row("HowToMissileText"), StringComparison.Ordinal);
        // The row names the stat as the plane selection does.
        Assert.Equal(capacity, Row("HowToCapacityLabel"));
        Assert.Equal(capacity, TextTable.Get(TextId.StatCapacity));

        var dialog = game.Object("DialogHowToPlay").Transform.Find("Panel")!.GameObject;
        var panel = Vantor.Game.Mission.ScreenView.Bounds(dialog.GetComponent<Image>()!);
        // Y grows downwards here, so the upper edge of the close button is the lowest point a row
        // may reach.
        float buttons = Vantor.Game.Mission.ScreenView.Bounds(game.Widget<Button>("BtnCloseHowToPlay").Target!).Min.Y;
        var rows = dialog.Transform.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith("HowTo", StringComparison.Ordinal)).ToList();
        // Guards the check below, which would pass on an empty list if the rows were renamed.
        Assert.True(rows.Count >= 18, $"only {rows.Count} labels in the panel");
        Assert.All(rows, row =>
        {
            var (min, max) = Vantor.Game.Mission.ScreenView.Bounds(row.GetComponent<Text>()!);
            Assert.True(min.X >= panel.Min.X && max.X <= panel.Max.X && min.Y >= panel.Min.Y && max.Y <= buttons,
                $"{row.Name} at {min}–{max} leaves the panel {panel.Min}–{panel.Max} or reaches its buttons at {buttons}");
            // A line of text takes its font's size: the label is tall enough for its lines.
            int lines = row.GetComponent<Text>()!.Value.Split('\n').Length;
            // Two lines at a font size of 20, for example, need a label at least 40 high.
            Assert.True(max.Y - min.Y >= lines * row.GetComponent<Text>()!.FontSize, $"{row.Name} holds {lines} lines in {max.Y - min.Y}");
        });
    }

    [Fact]
    public void The_keyboard_reaches_play_and_Esc_closes_a_dialog()
    {
        game.Open(SceneNames.Menu);
        var navigator = game.World.FindComponent<KeyboardNavigator>()!;

        Menu.BtnHowToPlay();
        game.Tap(Key.Escape);
        Assert.False(Menu.howToPlayObj.ActiveSelf);

        // With nothing selected, Tab starts at the play button. Down and Up then move away and
        // back, so Enter presses play again.
        game.Tap(Key.Tab);
        Assert.Equal("BtnPlay", navigator.Selected!.gameObject.Name);
        game.Tap(Key.Down);
        Assert.Equal("BtnHowToPlay", navigator.Selected!.gameObject.Name);
        game.Tap(Key.Up);
        game.Tap(Key.Enter);
        // Leaves time for the change of scene that the button starts.
        game.Host.RunSeconds(1);

        Assert.Equal(SceneNames.PlaneSelect, game.Scene);
    }

    // Enter in the name field confirms a name the backend accepted; any other keeps the field focused, so the
    // next letters typed join the name.
    [Theory]
    [InlineData("Ac", "Username is too short", "Username must be 3 to 12 charactors", false)]
    [InlineData("Ace", "Username is taken", "Username is taken", false)]
    [InlineData("Ace", "username okay", "", true)]
    public void Enter_in_the_name_field_confirms_an_accepted_name_and_otherwise_typing_goes_on(string typed, string check, string status, bool confirmed)
    {
        game.Open(SceneNames.Menu);
        game.Http.Reply = Reply($"{{\"text\":\"{check}\"}}");
        Menu.BtnOpenUsername();
        Type(typed);
        // Whether Enter confirms depends on the backend's answer, so that answer must have arrived
        // before the key is pressed.
        Assert.True(game.StepUntil(() => Menu.inputUsernameStatus.Value == check));
        int before = game.BackendPosts.Count;

        game.Tap(Key.Enter);

        // Only posts to the change path count, so a username check sent meanwhile would not be
        // mistaken for a confirmation.
        var changes = game.BackendPosts.Skip(before).Where(p => p.Url == GameFixture.Api + BackendApi.ChangeUsernamePath).ToList();
        Assert.Equal(confirmed ? 1 : 0, changes.Count);
        Assert.Equal(!confirmed, Menu.inputUsername.IsFocused);
        if (!confirmed)
        {
            Assert.True(Menu.dialogUsernameObj.ActiveSelf);
            // For "Ac" the game's own length message replaces the backend's text, while for the
            // taken name the backend's message stays.
            Assert.Equal(status, Menu.inputUsernameStatus.Value);
            // Shows that the focus is real: the letter has to land behind the name, making "Ac"
            // into "Acx".
            Type("x");
            Assert.Equal(typed + "x", Menu.inputUsername.Value);
        }
    }

    [Fact]
    public void Esc_ends_the_typing_in_the_name_field_and_the_next_one_closes_the_dialog()
    {
        game.Open(SceneNames.Menu);
        Menu.BtnOpenUsername();
        Assert.True(Menu.inputUsername.IsFocused);

        Type("Ace");
        // The first Esc belongs to the focused field, and only an Esc pressed without that focus
        // reaches the dialog.
        game.Tap(Key.Escape);

        Assert.False(Menu.inputUsername.IsFocused);
        Assert.True(Menu.dialogUsernameObj.ActiveSelf, "Esc ended the typing, it closed nothing");
        game.Tap(Key.Escape);
        Assert.False(Menu.dialogUsernameObj.ActiveSelf);
    }
}
