/*
 * Looks a text up by two array indexes, its id and the language. Build fills the table once,
 * before the first lookup, and refuses it if an id has no row; after that it is only read, so
 * threads share it. The chosen language and its change counter are kept per thread: the first read
 * of Current takes the system's UI culture, and a set that really changes the language raises
 * Version. LocalizedText compares that number with the one it last showed and fetches its words
 * again when they differ. Format uses the same lookup, then fills the holes.
 */
using System.Globalization;

namespace Vantor.Game.Localization;

/// <summary>
/// The one table of everything the game writes on screen, in Chinese and English. <see cref="Current"/> is the
/// language shown; labels made with <see cref="LocalizedText"/> follow a change at once.
/// </summary>
public static class TextTable
{
    /// <summary>
    /// Built by the type's static initialization, so an exception from Build reaches the first user
    /// of this class wrapped in a TypeInitializationException, and every later use on any thread
    /// fails too.
    /// </summary>
    private static readonly string[][] Texts = Build();

    // Kept per thread, as a world runs on one thread: worlds side by side on other threads show their own language.
    [ThreadStatic]
    private static Language? current;

    /// <summary>
    /// Starts at 0 on each thread. Neither thread-static field has an initializer, because one
    /// would run only on the thread that initializes the class; the language therefore starts as
    /// null and is filled in on first read.
    /// </summary>
    [ThreadStatic]
    private static int version;

    /// <summary>The language shown now by the worlds of this thread (the program's window runs on one).</summary>
    public static Language Current
    {
        // The culture is asked once per thread and the answer kept, so a later change of
        // CurrentUICulture does not change the language by itself; only the setter does.
        get => current ??= FromCulture(CultureInfo.CurrentUICulture);
        set
        {
            // Comparing with the property rather than the field settles an unset language first.
            // On a fresh thread with a Chinese culture, setting Chinese leaves Version at 0, and
            // setting English after that makes it 1.
            if (value != Current)
            {
                current = value;
                // Labels only test whether the number differs from theirs, so it has to move with
                // each real change. Without this step, a label already on screen would keep its
                // old words until something else refreshed it.
                version++;
            }
        }
    }

    /// <summary>Grows by one at every change of language, so labels can tell they are out of date.</summary>
    public static int Version => version;

    /// <summary>
    /// Returns the words as written, so a text with holes comes back with its "{0}" still in it;
    /// such texts have to go through Format.
    /// </summary>
    public static string Get(TextId id) => Get(id, Current);

    /// <summary>
    /// The row is the id's numeric value and the column the language's: Chinese is 0 and English is
    /// 1, the order in which Add writes them. Reordering the Language enum would swap the words,
    /// and a third language would run past the end of each row until Add gives it a column.
    /// </summary>
    public static string Get(TextId id, Language language) => Texts[(int)id][(int)language];

    /// <summary>The text with its {0}-style holes filled, numbers written without group separators.</summary>
    public static string Format(TextId id, params object[] values) => string.Format(CultureInfo.InvariantCulture, Get(id), values);

    /// <summary>Chinese for a Chinese system language (zh, zh-CN, zh-Hant, …), English for any other.</summary>
    public static Language FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // Walks from the given culture up through its parents, for example zh-Hant-TW, zh-Hant,
        // zh. The invariant culture ends each such chain and is its own parent, so the loop must
        // stop there; given the invariant culture itself, it does not run at all and the answer is
        // English.
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (c.TwoLetterISOLanguageName == "zh")
            {
                return Language.Chinese;
            }
        }
        return Language.English;
    }

    /// <summary>The code kept in the settings file: "zh" or "en".</summary>
    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>The language of a settings code, or null for an empty or unknown one (follow the system).</summary>
    public static Language? FromCode(string? code) => code switch
    {
        "zh" => Language.Chinese,
        "en" => Language.English,
        _ => null,
    };

    private static string[][] Build()
    {
        // Sized by the number of ids and indexed by their values, which works only while TextId
        // counts up from 0 without gaps. Rows start as null, which is what the check at the end
        // looks for.
        var table = new string[Enum.GetValues<TextId>().Length][];
        // The order of the calls below does not matter, since the id picks the row. Adding the
        // same id twice raises no error: the later words replace the earlier ones.
        void Add(TextId id, string chinese, string english) => table[(int)id] = [chinese, english];

        Add(TextId.SplashSubtitle, "保卫城市", "Defend the city");

        Add(TextId.MenuPlay, "开始", "Play");
        Add(TextId.MenuHowToPlay, "玩法", "How to play");
        Add(TextId.MenuFullScreen, "全屏", "Full screen");
        Add(TextId.MenuWindowed, "窗口", "Windowed");
        Add(TextId.MenuQuit, "退出", "Quit");
        Add(TextId.MenuPilot, "飞行员", "Pilot");
        Add(TextId.MenuRename, "改名", "Rename");
        // The switch names the language it switches to, in that language.
        Add(TextId.MenuLanguage, "English", "中文");
        Add(TextId.Connecting, "连接中", "Connecting");
        Add(TextId.NetworkError, "无法连接服务器", "Cannot reach the server");
        Add(TextId.PlayingOffline, "离线游戏", "Playing offline");

        Add(TextId.NameDialogTitle, "更改用户名", "Choose your name");
        // The limits are typed into the words and not filled in, so a change to the allowed name
        // length means editing both languages here and in the too-short message.
        Add(TextId.NameDialogPrompt, "输入用户名 3 - 12 字符", "Enter a name of 3 - 12 characters");
        Add(TextId.NameTooShort, "Username must be 3 to 12 charactors", "Username must be 3 to 12 characters");
        Add(TextId.NamePlaceholder, "新用户名", "New name");
        Add(TextId.Confirm, "确定", "Confirm");
        Add(TextId.Close, "关闭", "Close");

        Add(TextId.RateTitle, "喜欢这个游戏吗？", "Enjoying the game?");
        Add(TextId.RateBody, "给我们评个分吧！", "Would you rate it in the store?");
        Add(TextId.RateYes, "去评分", "Rate");
        Add(TextId.RateNo, "以后再说", "Not now");

        Add(TextId.HowToPlayTitle, "玩法", "How to play");
        Add(TextId.HowToFly, "飞行", "Fly");
        Add(TextId.HowToFlyText, "拖动左下角的摇杆（鼠标或触摸），或用方向键、手柄的左摇杆", "Drag the stick at the bottom left (mouse or touch), or use the arrow keys or a gamepad's left stick");
        Add(TextId.HowToTurn, "转向", "Turn");
        // Needs two values, left turn first, as KeyTexts.Turn gives them. With fewer values than
        // holes, string.Format throws a FormatException.
        Add(TextId.HowToTurnText, "\"{0}\" 和 \"{1}\" 键", "The \"{0}\" and \"{1}\" keys");
        Add(TextId.HowToWeapons, "武器", "Weapons");
        // The holes follow the order of KeyTexts.Weapons: cannon, bomb, nuke, missile, flares. A
        // change of order there would put the wrong key beside each weapon here and in TipBody.
        Add(TextId.HowToWeaponsText, "{0} 机炮    {1} 炸弹    {2} 核弹    {3} 导弹    {4} 干扰弹", "{0} cannon    {1} bomb    {2} nuke    {3} missile    {4} flares");
        Add(TextId.HowToPause, "暂停", "Pause");
        Add(TextId.HowToPauseText, "Esc 或 {0}", "Esc or {0}");
        Add(TextId.HowToPoints, "得分", "Points");
        Add(TextId.HowToPointsText, "击毁地面车辆得分；拾取补给补充武器和生命", "Destroy ground vehicles; pickups refill weapons and health");
        Add(TextId.HowToEnd, "结束", "Run over");
        Add(TextId.HowToEndText, "被击落、撞毁、坠入大海、飞出战区边界，或 10 个敌军单位抵达左边的城市", "Shot down, crashed, into the sea, past an edge of the area, or 10 enemy units at the city on the left");

        Add(TextId.HowToGuideAgain, "下一局再看提示", "Guide me next run");

        Add(TextId.PlaneSelectTitle, "选择飞机", "Choose your plane");
        Add(TextId.HighScore, "最高分", "High score");
        Add(TextId.RankDaily, "日排名", "Daily rank");
        Add(TextId.RankWeekly, "周排名", "Weekly rank");
        Add(TextId.RankNone, "-", "-");
        Add(TextId.StatSpeed, "速度", "Speed");
        Add(TextId.StatHp, "生命", "Hit points");
        Add(TextId.StatCapacity, "武器容量", "Capacity");
        // A score of 12000 shows as "Unlocks at 12000 points", as Format uses the invariant
        // culture and the hole asks for no grouping.
        Add(TextId.UnlockAt, "解锁于 {0} 分", "Unlocks at {0} points");
        Add(TextId.ButtonMenu, "菜单", "Menu");
        Add(TextId.ButtonLeaderboard, "排行榜", "Leaderboard");
        Add(TextId.ButtonFly, "出击", "Fly");

        Add(TextId.ResultsTitle, "本局结束", "Run over");
        Add(TextId.BoardsTitle, "排行榜", "Leaderboards");
        Add(TextId.RunScore, "本局得分", "Score");
        Add(TextId.RunBest, "最高分", "Best");
        Add(TextId.NewHighScore, "新纪录！", "New high score!");
        Add(TextId.EndShotDown, "被击落", "Shot down");
        Add(TextId.EndCrashed, "撞毁", "Crashed");
        Add(TextId.EndSea, "坠入大海", "Into the sea");
        Add(TextId.EndLeftArea, "飞离战区", "Left the area");
        Add(TextId.EndCityFell, "城市失守", "The city fell");
        // In English these causes start in lower case, so they read on from a text such as
        // "Crashed".
        Add(TextId.CrashIntoFighter, "撞上敌方战斗机", "into an enemy fighter");
        Add(TextId.CrashIntoFallingFighter, "撞上坠落的战斗机", "into a falling fighter");
        Add(TextId.CrashIntoHelicopter, "撞上敌方直升机", "into an enemy helicopter");
        Add(TextId.CrashIntoVehicle, "撞上敌方车辆", "into an enemy vehicle");
        Add(TextId.CrashIntoVehicleWreck, "撞上车辆残骸", "into a vehicle's wreck");
        Add(TextId.CrashIntoShip, "撞上敌舰", "into an enemy ship");
        Add(TextId.CrashIntoShipWreck, "撞上下沉的敌舰", "into a sinking ship");
        Add(TextId.HeadingDaily, "日榜", "Daily Leaderboard");
        Add(TextId.HeadingWeekly, "Weekly Leaderboard", "Weekly Leaderboard");
        Add(TextId.TabDaily, "日榜", "Daily");
        Add(TextId.TabWeekly, "周榜", "Weekly");
        Add(TextId.OwnPlace, "你的排名", "Your place");
        Add(TextId.NotRanked, "未上榜", "Not on this board");
        Add(TextId.ScoreBeingChecked, "核验中", "being checked");
        Add(TextId.BoardEmpty, "这个榜上还没有成绩", "No scores on this board yet");
        Add(TextId.Loading, "载入中", "Loading");
        Add(TextId.ButtonPlanes, "选择飞机", "Planes");
        Add(TextId.ButtonPlayAgain, "再玩一次", "Play again");
        Add(TextId.WatchAgain, "再看一遍", "Watch again");

        Add(TextId.HudLevel, "关卡", "Level");
        Add(TextId.HudDefendTitle, "保卫城市！", "Defend the city!");
        // The 10 is part of the words, as it is in HowToEndText and GuideCity; a different limit
        // has to be edited in all three, in both languages.
        Add(TextId.HudDefendHint, "别让 10 个敌军单位抵达左边的城市", "Don't let 10 enemy units reach the city on the left");
        Add(TextId.HudPaused, "暂停", "Paused");
        Add(TextId.HudResume, "继续", "Resume");
        Add(TextId.HudRestart, "重新开始", "Restart");
        Add(TextId.HudToPlanes, "返回选机", "Planes");
        Add(TextId.TipTitle, "提示", "Tip");
        Add(TextId.TipBody, "{0} 机炮  {1} 炸弹  {2} 核弹  {3} 导弹  {4} 干扰弹\n拖动摇杆或按方向键飞行，Esc 暂停", "{0} cannon  {1} bomb  {2} nuke  {3} missile  {4} flares\nDrag the stick or use the arrow keys, Esc pauses");
        Add(TextId.TipClose, "知道了", "Got it");
        Add(TextId.HudCityAlert, "城市告急！", "City under attack!");
        Add(TextId.HudMissileWarning, "导弹来袭！", "Missile!");
        Add(TextId.HudMissileFlares, "投放干扰弹（{0}）", "Drop flares ({0})");
        Add(TextId.HudNoTarget, "无锁定目标", "No target");
        Add(TextId.AlertArmour, "敌方装甲部队来袭！", "Enemy armour on the road!");
        Add(TextId.AlertFleet, "敌舰队逼近海岸！", "Enemy ships off the coast!");
        Add(TextId.AlertFighters, "敌机来袭！", "Enemy fighters incoming!");
        Add(TextId.AlertHelicopters, "敌方直升机出现！", "Enemy helicopters sighted!");

        Add(TextId.ReturnToBattle, "返回战场", "return to the battle");
        // The words carry no unit, so a unit can appear only if the caller's value includes it.
        Add(TextId.EdgeDistance, "距边界 {0}", "{0} to the edge");
        Add(TextId.SettingsTitle, "设置", "Settings");
        Add(TextId.Settings, "设置", "Settings");
        Add(TextId.Back, "返回", "Back");
        Add(TextId.Defaults, "恢复默认", "Defaults");
        Add(TextId.Keyboard, "键盘", "Keyboard");
        Add(TextId.Gamepad, "手柄", "Gamepad");
        Add(TextId.Steering, "方向键操纵", "Steering keys");
        Add(TextId.SteeringTurn, "转动机头", "Turn the nose");
        Add(TextId.SteeringPoint, "指向航向", "Point the heading");
        // The arrows here are fixed characters, not holes, so this text is shown without values.
        Add(TextId.SteeringTurnHint, "←→ 转向  ↑ 爬升  ↓ 俯冲  松开保持航向", "←→ turn  ↑ climb  ↓ dive  let go: hold");
        Add(TextId.SteeringPointHint, "方向键指向要飞的方向", "the keys point the way to fly");
        Add(TextId.HudSize, "按钮大小", "Button size");
        Add(TextId.PressKey, "请按键…", "Press a key…");
        Add(TextId.PressButton, "请按手柄键…", "Press a button…");
        Add(TextId.Conflict, "冲突：一键多用", "Conflict: one key, two actions");
        Add(TextId.GamepadConnected, "手柄已连接", "Gamepad connected");
        Add(TextId.GamepadDisconnected, "手柄已断开，游戏暂停", "Gamepad unplugged: paused");
        Add(TextId.GuideSteerTitle, "操纵飞机", "Fly the plane");
        Add(TextId.GuideFireTitle, "开火", "Fire");
        Add(TextId.GuideCityTitle, "保卫城市", "Defend the city");
        Add(TextId.GuideCity, "上方计数达到 10 / 10 时城市失守，摧毁来犯的敌军", "10 / 10 above and the city falls: stop the enemies on the way");
        Add(TextId.GuideDrag, "或拖动左下角的摇杆", "or drag the stick at the bottom left");
        // What a new player needs before the first "Left the area": the edges, the missile lock, the capacity.
        Add(TextId.GuideEdgesTitle, "留在战场", "Stay in the battle");
        Add(TextId.GuideEdges, "飞出战区边界，本局即结束", "Flying past an edge of the area ends the run");
        // Quotes the words of ReturnToBattle in each language, as HowToEdgesText does; reword them
        // together, or players are told to look for a message that never shows.
        Add(TextId.GuideEdgesHint, "屏幕边缘变红、出现\"返回战场\"时请立即掉头", "turn back when the screen's edge glows red and \"return to the battle\" shows");
        Add(TextId.GuideLockTitle, "导弹锁定", "Missile lock");
        Add(TextId.GuideLock, "按 {0} 向准星中的飞机发射追踪导弹", "{0} fires a homing missile at the aircraft in the reticle");
        Add(TextId.GuideLockHint, "射程内最近的敌机或直升机会被自动锁定，并有提示音", "the nearest fighter or helicopter in range locks on, with a tone");
        Add(TextId.GuidePickupTitle, "补给", "Pickup");
        Add(TextId.GuidePickup, "补给可增加武器，最多到飞机的武器容量 {0}", "Pickups add to a weapon up to the plane's capacity: {0}");
        Add(TextId.GuidePickupHint, "更多炸弹、核弹和导弹，更长的机炮和干扰弹连发", "more bombs, nukes and missiles, longer cannon and flare bursts");
        Add(TextId.HowToMissile, "导弹", "Missiles");
        // Says in one two-line text what GuideLock and GuideLockHint say in two, so a change to
        // how the lock works touches all three.
        Add(TextId.HowToMissileText, "按 {0} 向准星中的飞机发射追踪导弹：\n射程内最近的敌机或直升机会被自动锁定，并有提示音", "{0} fires a homing missile at the aircraft in the reticle:\nthe nearest fighter or helicopter in range locks on, with a tone");
        Add(TextId.HowToCapacity, "武器容量", "Capacity");
        Add(TextId.HowToCapacityText, "补给能把每种武器加到飞机的武器容量为止：\n更多炸弹、核弹和导弹，更长的机炮和干扰弹连发", "Pickups build each weapon up to the plane's capacity:\nmore bombs, nukes and missiles, longer cannon and flare bursts");
        Add(TextId.HowToEdges, "边界", "Edges");
        Add(TextId.HowToEdgesText, "飞出战区边界即结束本局：\n屏幕边缘变红、出现\"返回战场\"时请立即掉头", "Flying past an edge of the area ends the run:\nturn back when the screen's edge glows red and \"return to the battle\" shows");
        Add(TextId.ActionSteerUp, "上", "Up");
        Add(TextId.ActionSteerDown, "下", "Down");
        Add(TextId.ActionSteerLeft, "左", "Left");
        Add(TextId.ActionSteerRight, "右", "Right");
        Add(TextId.ActionTurnLeft, "逆时针转", "Turn anticlockwise");
        Add(TextId.ActionTurnRight, "顺时针转", "Turn clockwise");
        Add(TextId.ActionCannon, "机炮", "Cannon");
        Add(TextId.ActionBomb, "炸弹", "Bomb");
        Add(TextId.ActionNuke, "核弹", "Nuke");
        Add(TextId.ActionMissile, "导弹", "Missile");
        Add(TextId.ActionFlare, "干扰弹", "Flares");
        Add(TextId.ActionPause, "暂停", "Pause");
        Add(TextId.KeySpace, "空格", "Space");
        Add(TextId.KeyRightShift, "右 Shift", "Right Shift");
        Add(TextId.KeyRightAlt, "右 Alt", "Right Alt");
        Add(TextId.KeyRightControl, "右 Ctrl", "Right Ctrl");
        Add(TextId.ButtonDPadUp, "十字键↑", "D-pad ↑");
        Add(TextId.ButtonDPadDown, "十字键↓", "D-pad ↓");
        Add(TextId.ButtonDPadLeft, "十字键←", "D-pad ←");
        Add(TextId.ButtonDPadRight, "十字键→", "D-pad →");
        // The last two holes touch: the values ↑, ↓, ←, → give "↑ nose up   ↓ nose down   ←→
        // turn".
        Add(TextId.GuideSteerTurn, "{0} 抬头  {1} 压头  {2}{3} 转向", "{0} nose up   {1} nose down   {2}{3} turn");
        // Nothing separates the four keys, so W, A, S, D reads "WASD point the way to fly", and
        // longer key names run together.
        Add(TextId.GuideSteerPoint, "{0}{1}{2}{3} 指向要飞的方向", "{0}{1}{2}{3} point the way to fly");

        // Catches an id added to TextId without a matching Add call, which would otherwise surface
        // as a null reference only when that text is first shown. Only missing rows are found;
        // empty words pass.
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i] is null)
            {
                // The index turns back into the id because rows are placed by the id's value, so
                // the message names the member that lacks words.
                throw new InvalidOperationException($"The text {(TextId)i} has no words.");
            }
        }
        return table;
    }
}
