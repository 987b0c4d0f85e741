using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Player;

/// <summary>
/// The on-screen stick: a knob the player drags within a circle around its resting place, which
/// springs back when released. On the desktop the steering keys and a gamepad's left stick push it
/// too, in one of two schemes: "point" pushes it the way they point; "turn" pushes it a little
/// ahead of the plane's nose (left and right turn it, up and down pull it towards climbing or
/// diving) and, when let go, once along the nose so the plane holds its heading. Its output is
/// <see cref="deltaVec"/>, x mirrored. Positions are screen units with y up.
/// </summary>
public sealed class NBControl : Component, IPointerHandler
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static NBControl? self => World.Current?.Service<NBControl>();

    public int MovementRange = 100;
    public Vector3 m_StartPos;
    public Vector3 deltaVec;

    /// <summary>How far ahead of the nose the "turn" scheme commands, in degrees.</summary>
    public float turnLead = 10f;

    /// <summary>How far the gamepad's stick must lean to turn or pull in the "turn" scheme.</summary>
    public float padTurnLean = 0.5f;
    private static readonly float KeyLevelCos = RunMath.Cos(MathF.PI / 180f);
    private static readonly float KeyLevelSin = RunMath.Sin(MathF.PI / 180f);

    private Vector3 knob;
    private Vector3 restLocal;
    private bool dragged;
    private bool pushedByKeys;
    private bool holding;
    private long sampledFrame = -1;

    public override void Awake()
    {
        if (World.ClaimService(this))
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

    /// <summary>Takes the resting place again after the stick's holder was resized; the knob goes back to rest.</summary>
    public void Refit()
    {
        dragged = false;
        pushedByKeys = false;
        holding = false;
        transform.LocalPosition = restLocal;
        World.Ui.Layout();
        m_StartPos = ScreenPosition();
        knob = m_StartPos;
        deltaVec = Vector3.Zero;
    }

    /// <summary>A press held as the run opens (begun during the scene change) steers as soon as it lies on the knob.</summary>
    public bool TakesHeldPointers => true;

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
        Sample();
    }

    /// <summary>
    /// Moves the stick as the keys and the gamepad push it, once a frame: the run's recorder asks for it
    /// before the frame's per-frame calls, so that the plane steers on this frame's push.
    /// </summary>
    public void Sample()
    {
        if (sampledFrame == Clock.FrameCount)
        {
            return;
        }
        sampledFrame = Clock.FrameCount;
        // While paused the keys and the gamepad leave the stick where it is.
        if (dragged || Clock.IsPaused)
        {
            return;
        }
        var push = PlayerInput.Scheme(World) == SteeringScheme.Turn ? TurnPush() : KeyPush();
        if (push != Vector2.Zero)
        {
            pushedByKeys = true;
            holding = false;
            MoveKnob(m_StartPos + new Vector3(push * MovementRange, 0));
            return;
        }
        if (!pushedByKeys)
        {
            return;
        }
        if (!holding && PlayerInput.Scheme(World) == SteeringScheme.Turn && Plane() is { } plane)
        {
            // One frame along the nose: the command falls within the dead band and the heading holds.
            holding = true;
            MoveKnob(m_StartPos + new Vector3(Along(plane.plaA) * MovementRange, 0));
            return;
        }
        pushedByKeys = false;
        holding = false;
        MoveKnob(m_StartPos);
    }

    /// <summary>Shows the stick where a replay has it; the devices leave it alone this frame.</summary>
    public void ShowRecorded(Vector2 lean)
    {
        sampledFrame = Clock.FrameCount;
        dragged = false;
        pushedByKeys = false;
        holding = false;
        MoveKnob(m_StartPos + new Vector3(-lean.X * MovementRange, lean.Y * MovementRange, 0));
    }

    /// <summary>A push a little ahead of the plane's nose, as the "turn" scheme's keys and stick ask.</summary>
    private Vector2 TurnPush()
    {
        var world = World;
        var plane = Plane();
        if (plane is null)
        {
            return Vector2.Zero;
        }
        var pad = PlayerInput.Stick(world);
        int turn = (PlayerInput.IsHeld(world, GameAction.SteerLeft) || pad.X < -padTurnLean ? 1 : 0)
            - (PlayerInput.IsHeld(world, GameAction.SteerRight) || pad.X > padTurnLean ? 1 : 0);
        int pull = (PlayerInput.IsHeld(world, GameAction.SteerUp) || pad.Y > padTurnLean ? 1 : 0)
            - (PlayerInput.IsHeld(world, GameAction.SteerDown) || pad.Y < -padTurnLean ? 1 : 0);
        var command = TurnSteering.Command(plane.plaA, turn, pull, turnLead);
        return command is { } heading ? Along(heading) : Vector2.Zero;
    }

    private static Vector2 Along(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector2(RunMath.Cos(r), RunMath.Sin(r));
    }

    private Player? Plane()
    {
        var control = World.Service<ControlManager>();
        return control is not null && control.playerObj.Exists() ? control.playerScr : null;
    }

    /// <summary>Steering keys push the stick fully their way (two give the diagonal); else the gamepad's stick.</summary>
    private Vector2 KeyPush()
    {
        var world = World;
        var keys = new Vector2(
            (PlayerInput.IsHeld(world, GameAction.SteerRight) ? 1 : 0) - (PlayerInput.IsHeld(world, GameAction.SteerLeft) ? 1 : 0),
            (PlayerInput.IsHeld(world, GameAction.SteerUp) ? 1 : 0) - (PlayerInput.IsHeld(world, GameAction.SteerDown) ? 1 : 0));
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
        return PlayerInput.Stick(world);
    }

    private void MoveKnob(Vector3 position)
    {
        knob = position;
        var d = m_StartPos - knob;
        deltaVec = new Vector3(d.X / MovementRange, -d.Y / MovementRange, d.Z / MovementRange);
        // The knob travels in screen units; a scaled holder would scale its steps again.
        var offset = (knob - m_StartPos) / HolderScale();
        transform.LocalPosition = restLocal + new Vector3(offset.X, -offset.Y, 0);
    }

    private float HolderScale()
    {
        float scale = transform.Parent?.LocalScale.X ?? 1f;
        return scale > 0 ? scale : 1f;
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
