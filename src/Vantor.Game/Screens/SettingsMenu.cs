/*
 * Builds the controls settings screen and keeps its widgets in step with the player's preferences.
 * Build lays out both panels and hands the buttons their handlers. A handler changes the
 * preferences and calls Save, which stores them and has Refresh rewrite the captions and colours
 * that depend on them. Rebinding spans frames: Listen records the action and suspends the
 * navigator, Update watches for a press in later frames, and BindKey or BindButton stores it and
 * ends the wait through StopListening.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>
/// The controls settings: the steering scheme, the size of the on-screen controls, and every
/// action's key and gamepad button. Clicking a binding waits for the next key or button (Escape,
/// or the gamepad's Back, cancels); bindings two actions share are shown in red. Every change is
/// saved to the settings file at once and takes effect at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>
    /// The steps BtnHudSize cycles through, in this order; Refresh shows them as 80%, 100% and
    /// 120%. The default set by BtnDefaults, 1, is one of them.
    /// </summary>
    public static readonly float[] HudScales = [0.8f, 1f, 1.2f];

    private static readonly Rgba BindingColor = Rgba.Hex("E9EDF3");
    private static readonly Rgba ConflictColor = Rgba.Hex("FF6B5E");
    private static readonly Rgba ListeningColor = UiFactory.Accent;

    public Button? steeringButton;
    public Text? steeringHint;
    public Button? hudSizeButton;
    public Text? conflictText;
    /// <summary>
    /// Indexed by the numeric value of GameAction, as is padButtons: Refresh casts the index
    /// straight back to the action.
    /// </summary>
    public Button[] keyButtons = [];
    public Button[] padButtons = [];
    public MenuNavigator? navigator;
    public Action? back;

    /// <summary>
    /// Null while no binding is waiting. listeningForPad and listenFrame only mean something while
    /// this is set, since StopListening leaves them as they were.
    /// </summary>
    private GameAction? listening;
    private bool listeningForPad;
    private long listenFrame;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public GameAction? Listening => listening;

    public bool ListeningForPad => listeningForPad;

    /// <summary>
    /// Needs the Storage service in the world; Refresh tests for it before coming here.
    /// </summary>
    private PlayerPreferences Preferences => World.Service<Storage>()!.preferences;

    /// <summary>
    /// Build leaves the captions that depend on settings empty, and this first Refresh fills them.
    /// </summary>
    public override void Start() => Refresh();

    public override void Update()
    {
        // The frame that started the wait is skipped, so the press that clicked the binding button
        // is not itself taken as the new binding. If Listen ran in frame 100, the first press that
        // counts is one in frame 101.
        if (listening is not { } action || Clock.FrameCount == listenFrame)
        {
            return;
        }
        var input = World.Input;
        // Tested before the loops below, so a cancelling press is never bound. Back cancels only a
        // wait for a gamepad button; during a wait for a key it does nothing here.
        if (input.WasPressed(Key.Escape) || (listeningForPad && input.WasPressed(GamepadButton.Back)))
        {
            StopListening();
            return;
        }
        if (listeningForPad)
        {
            foreach (var button in input.PressedButtons)
            {
                BindButton(action, button);
                // The first button found wins. Without the return, a second one pressed in the
                // same frame would replace it.
                return;
            }
        }
        else
        {
            foreach (var key in input.PressedKeys)
            {
                // A reserved key is passed over and the wait goes on; another key pressed in the
                // same frame can still be bound.
                if (!ControlBindings.IsReservedKey(key))
                {
                    BindKey(action, key);
                    return;
                }
            }
        }
    }

    public void BtnSteering()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var next = Preferences.Steering == SteeringScheme.Turn ? SteeringScheme.Point : SteeringScheme.Turn;
        Preferences.SetSteering(next);
        Save();
    }

    public void BtnHudSize()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        float now = Preferences.hudScale;
        // Compared with a tolerance because the scale is a float. A scale that matches no step
        // gives -1, which the next line turns into index 0, so the cycle starts again at 0.8; from
        // 1.2, index 2, it wraps to 0.8 as well.
        int i = Array.FindIndex(HudScales, s => MathF.Abs(s - now) < 0.01f);
        Preferences.hudScale = HudScales[(i + 1) % HudScales.Length];
        Save();
    }

    public void BtnDefaults()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        // Ends a pending wait first; otherwise the next key pressed would overwrite one of the
        // defaults just restored.
        StopListening();
        Preferences.Bindings.ResetDefaults();
        Preferences.SetSteering(SteeringScheme.Turn);
        Preferences.hudScale = 1f;
        Save();
    }

    public void BtnBack()
    {
        World.Service<SfxManager>()?.PlayUiBack();
        // Leaves no wait behind: the navigator is released and a later press is not bound. Nothing
        // needs saving here, as each change was saved when it was made.
        StopListening();
        back?.Invoke();
    }

    /// <summary>Waits for the next key (or gamepad button) to bind to <paramref name="action"/>.</summary>
    public void Listen(GameAction action, bool pad)
    {
        World.Service<SfxManager>()?.PlayUiClick();
        // A call during another wait simply takes it over; the Refresh below gives the earlier
        // button its binding's name back.
        listening = action;
        listeningForPad = pad;
        listenFrame = Clock.FrameCount;
        if (navigator is not null)
        {
            // Held until StopListening, so that the awaited press is left to this menu and does
            // not also steer the selection.
            navigator.Suspended = true;
        }
        Refresh();
    }

    /// <summary>
    /// Does not test for reserved keys; Update has done so before calling. A key that another
    /// action uses is accepted, and Refresh then marks the conflict.
    /// </summary>
    public void BindKey(GameAction action, Key key)
    {
        Preferences.Bindings.SetKey(action, key);
        StopListening();
        Save();
    }

    public void BindButton(GameAction action, GamepadButton button)
    {
        Preferences.Bindings.SetButton(action, button);
        StopListening();
        Save();
    }

    /// <summary>
    /// May be called when nothing is waiting: it then only releases the navigator and redraws.
    /// </summary>
    private void StopListening()
    {
        listening = null;
        if (navigator is not null)
        {
            navigator.Suspended = false;
        }
        Refresh();
    }

    private void Save()
    {
        // Comes before Preferences.Save so that the file receives the bindings as they now stand.
        Preferences.StoreBindings();
        Preferences.Save(Log);
        Refresh();
    }

    /// <summary>Writes every caption and colour from the settings as they stand.</summary>
    public void Refresh()
    {
        if (World.Service<Storage>() is null)
        {
            return;
        }
        var preferences = Preferences;
        var bindings = preferences.Bindings;
        SetCaption(steeringButton, preferences.Steering == SteeringScheme.Turn ? TextTable.Get(TextId.SteeringTurn) : TextTable.Get(TextId.SteeringPoint));
        if (steeringHint is not null)
        {
            steeringHint.Value = preferences.Steering == SteeringScheme.Turn ? TextTable.Get(TextId.SteeringTurnHint) : TextTable.Get(TextId.SteeringPointHint);
        }
        SetCaption(hudSizeButton, (preferences.hudScale * 100).ToString("F0", CultureInfo.InvariantCulture) + "%");
        bool conflict = false;
        // Stops at the shorter of the buttons and the actions; with no buttons yet, no row is
        // drawn and the conflict line stays empty.
        for (int i = 0; i < keyButtons.Length && i < bindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            bool keyConflict = bindings.KeyConflicts(action);
            bool padConflict = bindings.ButtonConflicts(action);
            conflict |= keyConflict || padConflict;
            // With nothing waiting, listening is null and equals no action, so both flags are
            // false.
            bool keyListening = listening == action && !listeningForPad;
            bool padListening = listening == action && listeningForPad;
            SetCaption(keyButtons[i], keyListening ? TextTable.Get(TextId.PressKey) : ControlTexts.KeyName(bindings.KeyOf(action)));
            // Waiting outranks conflict: a button with a shared key shows the accent colour while
            // it listens and turns red again if the wait is cancelled.
            SetColor(keyButtons[i], keyListening ? ListeningColor : keyConflict ? ConflictColor : BindingColor);
            if (i < padButtons.Length)
            {
                SetCaption(padButtons[i], padListening ? TextTable.Get(TextId.PressButton) : ControlTexts.ButtonName(bindings.ButtonOf(action)));
                SetColor(padButtons[i], padListening ? ListeningColor : padConflict ? ConflictColor : BindingColor);
            }
        }
        if (conflictText is not null)
        {
            conflictText.Value = conflict ? TextTable.Get(TextId.Conflict) : "";
        }
    }

    private static void SetCaption(Button? button, string caption)
    {
        // Relies on the child name "Caption" that UiFactory.Button gives its label. A null button
        // or a missing label is passed over.
        var text = button?.gameObject.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        if (text is not null)
        {
            text.Value = caption;
        }
    }

    private static void SetColor(Button button, Rgba color)
    {
        if (button.Target is { } target)
        {
            target.Color = color;
        }
    }

    private static Button BindingButton(GameObject table, string name, Vector2 at, Action onClick, Content.Art.GameArt art)
    {
        var button = UiFactory.Button(table, name, "", Vector2.Zero, at, new Vector2(180, 34), onClick, art.Button, BindingColor);
        // UiFactory sizes a caption at 0.45 of the button's height, which would be 15.3 for a
        // height of 34, so the size is set here.
        if (button.gameObject.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } caption)
        {
            caption.FontSize = 21;
        }
        return button;
    }

    /// <summary>
    /// Builds the settings under <paramref name="parent"/> (a full-screen canvas or panel) and returns its controller;
    /// <paramref name="back"/> runs when the player leaves it.
    /// </summary>
    public static SettingsMenu Build(World world, GameObject parent, Content.Art.GameArt art, Action back)
    {
        // Created before the widgets because their click handlers are methods of this instance.
        var menu = parent.AddComponent(new SettingsMenu { back = back });
        var face = art.ButtonWide;
        var light = Rgba.Hex("D8DEE8");
        var left = new Vector2(0, 0);

        // Left column: the scheme, its hint, the size of the controls, defaults and back.
        var backing = new GameObject("OptionsPanel");
        backing.Transform.LocalPosition = new Vector3(40, 150, 0);
        backing.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = left, Pivot = left, Size = new Vector2(400, 548), Color = Rgba.White, RaycastTarget = false });
        backing.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var column = UiFactory.Child(parent, "Options", left, new Vector2(80, 170));
        UiFactory.Label(column, "SteeringCaption", TextTable.Get(TextId.Steering), left, new Vector2(160, 14), 26, new Vector2(320, 34));
        menu.steeringButton = UiFactory.Button(column, "BtnSteering", "", left, new Vector2(160, 66), new Vector2(320, 60), menu.BtnSteering, face);
        menu.steeringHint = UiFactory.Label(column, "SteeringHint", "", left, new Vector2(160, 124), 19, new Vector2(350, 28), UiFactory.TextColor.WithAlpha(0.85f));
        UiFactory.Label(column, "HudCaption", TextTable.Get(TextId.HudSize), left, new Vector2(160, 196), 26, new Vector2(320, 34));
        menu.hudSizeButton = UiFactory.Button(column, "BtnHudSize", "", left, new Vector2(160, 248), new Vector2(320, 60), menu.BtnHudSize, face, light);
        UiFactory.Button(column, "BtnDefaults", TextTable.Get(TextId.Defaults), left, new Vector2(160, 340), new Vector2(320, 60), menu.BtnDefaults, face, light);
        UiFactory.Button(column, "BtnBack", TextTable.Get(TextId.Back), left, new Vector2(160, 430), new Vector2(320, 60), menu.BtnBack, face);

        // Right: one row per action with its key and its gamepad button.
        var table = new GameObject("Bindings");
        table.Transform.LocalPosition = new Vector3(-40, 150, 0);
        table.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Size = new Vector2(740, 548), Color = Rgba.White, RaycastTarget = false });
        table.Transform.SetParent(parent.Transform, worldPositionStays: false);
        const float nameX = 150;
        const float keyX = 410;
        const float padX = 610;
        // The headers, a row per action and the conflict line under them, inside the panel's 548.
        const float top = 28;
        const float firstRow = top + 36;
        const float pitch = 38;
        var header = UiFactory.Accent;
        UiFactory.Label(table, "KeyboardHeader", TextTable.Get(TextId.Keyboard), left, new Vector2(keyX, top), 22, new Vector2(180, 30), header);
        UiFactory.Label(table, "GamepadHeader", TextTable.Get(TextId.Gamepad), left, new Vector2(padX, top), 22, new Vector2(180, 30), header);
        var bindings = PlayerInput.Bindings(world);
        int count = bindings.ActionCount;
        menu.keyButtons = new Button[count];
        menu.padButtons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each click handler captures its own action;
            // capturing i would leave every handler with its final value, count.
            var action = (GameAction)i;
            float y = firstRow + i * pitch;
            UiFactory.Label(table, "Name " + action, ControlTexts.ActionName(action, bindings), left, new Vector2(nameX, y), 21, new Vector2(240, 34), null, TextAlign.Right);
            menu.keyButtons[i] = BindingButton(table, "Key " + action, new Vector2(keyX, y), () => menu.Listen(action, pad: false), art);
            menu.padButtons[i] = BindingButton(table, "Pad " + action, new Vector2(padX, y), () => menu.Listen(action, pad: true), art);
        }
        menu.conflictText = UiFactory.Label(table, "Conflict", "", left, new Vector2(370, firstRow + count * pitch - 4), 20, new Vector2(700, 26), ConflictColor);
        // Leaving through the navigator runs BtnBack too, so it ends a wait and plays the sound
        // just as the Back button does.
        menu.navigator = MenuNavigator.Attach(world, parent, art.FocusFrame, menu.BtnBack);
        return menu;
    }
}
