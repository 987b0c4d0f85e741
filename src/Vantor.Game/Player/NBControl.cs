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
/// springs back when released. Its output is <see cref="deltaVec"/>, x mirrored, and from it the heading
/// the knob points to; positions are screen units with y up. On the desktop the steering keys and a
/// gamepad's left stick ask for their own steering (<see cref="SteeringKeys"/>) and the knob shows what
/// they ask: the heading they point to, or a little ahead of the nose while they turn it.
/// </summary>
public sealed class NBControl : Component, IPointerHandler
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static NBControl? self => World.Current?.Service<NBControl>();

    /// <summary>A deflection of at most this much points nowhere: the plane keeps its last command.</summary>
    public const float DeadZone = 0.1f;

    public int MovementRange = 100;
    public Vector3 m_StartPos;
    public Vector3 deltaVec;

    /// <summary>How far ahead of the nose the "turn" scheme commands, in degrees; the knob shows it there.</summary>
    public float turnLead = 10f;

    /// <summary>How far the gamepad's stick must lean to turn or pull in the "turn" scheme.</summary>
    public float padTurnLean = 0.5f;

    private Vector3 knob;
    private Vector3 restLocal;
    private bool dragged;
    private bool pushedByKeys;
    private long steeredFrame = -1;
    private SteerIntent steered;
    private SteeringKeys? keys;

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
        transform.LocalPosition = restLocal;
        World.Ui.Layout();
        m_StartPos = ScreenPosition();
        knob = m_StartPos;
        deltaVec = Vector3.Zero;
    }

    /// <summary>A press held as the run opens (begun during the scene change) steers as soon as it lies on the knob.</summary>
    public bool TakesHeldPointers => true;

    /// <summary>The heading the knob points to: the direction of its displacement, once past the <see cref="DeadZone"/>.</summary>
    public SteerIntent Pointing => deltaVec.Length() > DeadZone ? SteerIntent.Along(new Vector2(-deltaVec.X, deltaVec.Y)) : SteerIntent.None;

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
        pushedByKeys = false;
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
        Steer();
    }

    /// <summary>
    /// The steering asked for this frame, settled once a frame (the run's recorder asks before the frame's
    /// per-frame calls): the knob's heading while it is dragged, else what the keys and the gamepad ask,
    /// which the knob then shows, else the knob's heading. While paused nothing is asked and the knob stays.
    /// </summary>
    public SteerIntent Steer()
    {
        if (steeredFrame != Clock.FrameCount)
        {
            steeredFrame = Clock.FrameCount;
            steered = Settle();
        }
        return steered;
    }

    /// <summary>Shows the steering a replay asks for this frame; the devices leave the stick alone this frame.</summary>
    public void ShowRecorded(SteerIntent intent)
    {
        steeredFrame = Clock.FrameCount;
        steered = intent;
        dragged = false;
        pushedByKeys = false;
        Show(intent, 1);
    }

    private SteerIntent Settle()
    {
        if (Clock.IsPaused)
        {
            return SteerIntent.None;
        }
        keys ??= new SteeringKeys(padTurnLean);
        var asked = keys.Read(World);
        if (dragged)
        {
            return Pointing;
        }
        if (asked.Kind != SteerKind.None)
        {
            pushedByKeys = true;
            Show(asked, keys.Lean);
            return asked;
        }
        if (pushedByKeys)
        {
            pushedByKeys = false;
            MoveKnob(m_StartPos);
            return SteerIntent.None;
        }
        return Pointing;
    }

    /// <summary>
    /// Puts the knob towards the heading <paramref name="intent"/> commands, <paramref name="lean"/> of the way to
    /// the rim, or at rest when it commands none.
    /// </summary>
    private void Show(SteerIntent intent, float lean)
    {
        var plane = Plane();
        float? heading = intent.Commanded(plane?.plaA ?? 0, turnLead);
        if (heading is not float h || (plane is null && intent.Kind is not SteerKind.Heading))
        {
            MoveKnob(m_StartPos);
            return;
        }
        float r = h * MathF.PI / 180f;
        float reach = lean * MovementRange;
        MoveKnob(m_StartPos + new Vector3(RunMath.Cos(r) * reach, RunMath.Sin(r) * reach, 0));
    }

    private Player? Plane()
    {
        var control = World.Service<ControlManager>();
        return control is not null && control.playerObj.Exists() ? control.playerScr : null;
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
