using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Screens;

namespace Vantor.Game.Player;

/// <summary>
/// The on-screen stick: a knob the player drags within a circle around its resting place, which
/// springs back when released. On the desktop the arrow keys and a gamepad's left stick push it
/// too. Its output is <see cref="deltaVec"/>, x mirrored. Positions are screen units with y up.
/// </summary>
public sealed class NBControl : Component, IPointerHandler
{
    public static NBControl? self;

    public int MovementRange = 100;
    public Vector3 m_StartPos;
    public Vector3 deltaVec;

    private const float GamepadDeadZone = 0.2f;
    private static readonly float KeyLevelCos = MathF.Cos(MathF.PI / 180f);
    private static readonly float KeyLevelSin = MathF.Sin(MathF.PI / 180f);

    private Vector3 knob;
    private Vector3 restLocal;
    private bool dragged;
    private bool pushedByKeys;

    public override void Awake()
    {
        if (Singleton.Claim(ref self, this))
        {
            Root.SurvivesSceneLoad = true;
        }
    }

    public override void Start() => Reset();

    /// <summary>Takes the knob's current place as its resting place.</summary>
    public void Reset()
    {
        m_StartPos = ScreenPosition();
        restLocal = transform.LocalPosition;
        knob = m_StartPos;
        deltaVec = Vector3.Zero;
    }

    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        var p = ToYUp(e.Position);
        var offset = new Vector3(MathF.Truncate(p.X - m_StartPos.X), MathF.Truncate(p.Y - m_StartPos.Y), 0);
        if (offset.LengthSquared() > MovementRange * MovementRange)
        {
            offset = Vector3.Normalize(offset) * MovementRange;
        }
        dragged = true;
        MoveKnob(m_StartPos + offset);
    }

    public void OnPointerUp(PointerEvent e, bool inside)
    {
        dragged = false;
        MoveKnob(m_StartPos);
    }

    public override void Update()
    {
        ShowOnlyInRuns();
        // While paused the keys and the gamepad leave the stick where it is.
        if (dragged || Clock.IsPaused)
        {
            return;
        }
        var push = KeyPush();
        if (push != Vector2.Zero)
        {
            pushedByKeys = true;
            MoveKnob(m_StartPos + new Vector3(push * MovementRange, 0));
        }
        else if (pushedByKeys)
        {
            pushedByKeys = false;
            MoveKnob(m_StartPos);
        }
    }

    /// <summary>Arrow keys push the stick fully their way (two give the diagonal); else the gamepad's stick.</summary>
    private Vector2 KeyPush()
    {
        var input = World.Input;
        var keys = new Vector2(
            (input.IsHeld(Key.Right) ? 1 : 0) - (input.IsHeld(Key.Left) ? 1 : 0),
            (input.IsHeld(Key.Up) ? 1 : 0) - (input.IsHeld(Key.Down) ? 1 : 0));
        if (keys.Y == 0 && keys.X != 0)
        {
            // A push straight sideways is exactly opposite a level plane flying the other way, which
            // turns it neither way; a lift of one degree lets it pull up and round.
            return new Vector2(keys.X * KeyLevelCos, KeyLevelSin);
        }
        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys);
        }
        var pad = input.GamepadStick;
        return pad.Length() > GamepadDeadZone ? (pad.Length() > 1 ? Vector2.Normalize(pad) : pad) : Vector2.Zero;
    }

    private void MoveKnob(Vector3 position)
    {
        knob = position;
        var d = m_StartPos - knob;
        deltaVec = new Vector3(d.X / MovementRange, -d.Y / MovementRange, d.Z / MovementRange);
        var offset = knob - m_StartPos;
        transform.LocalPosition = restLocal + new Vector3(offset.X, -offset.Y, 0);
    }

    /// <summary>The stick outlives scenes but only shows, and takes pointers, during a run.</summary>
    private void ShowOnlyInRuns()
    {
        var canvas = Root.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.Enabled = World.ActiveScene == SceneNames.Game;
        }
    }

    private GameObject Root
    {
        get
        {
            var t = transform;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t.GameObject;
        }
    }

    private Vector3 ScreenPosition()
    {
        var widget = GetComponent<Widget>();
        return widget is null ? Vector3.Zero : new Vector3(ToYUp(widget.ScreenCenter), 0);
    }

    private Vector2 ToYUp(Vector2 screen) => new(screen.X, World.Ui.ScreenSize.Y - screen.Y);
}
