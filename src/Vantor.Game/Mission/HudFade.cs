using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;

namespace Vantor.Game.Mission;

/// <summary>
/// Keeps the road readable under the controls: a group of widgets (the weapon buttons, the stick)
/// fades to <see cref="opacity"/> while an enemy's place on the screen lies behind its area, and
/// comes back when it has passed. Colours are put back as they were when the scene ends.
/// </summary>
public sealed class HudFade : Component
{
    public float opacity = 0.3f;
    public float rate = 8f;
    public float margin = 24f;

    private readonly List<Group> groups = [];

    /// <summary>Fades every widget under <paramref name="root"/> while an enemy is behind <paramref name="area"/>.</summary>
    public void Add(GameObject root, Widget area)
    {
        var group = new Group(area);
        Collect(root.Transform, group.Widgets);
        groups.Add(group);
    }

    /// <summary>The opacity the group of <paramref name="area"/> shows now (1 when it is not faded).</summary>
    public float OpacityOf(Widget area)
    {
        foreach (var group in groups)
        {
            if (group.Area == area)
            {
                return group.Alpha;
            }
        }
        return 1f;
    }

    public override void LateUpdate()
    {
        var control = ControlManager.self;
        var camera = control?.cameraObj.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }
        var view = ScreenView.Of(camera, World.Ui.ScreenSize);
        float t = Math.Clamp(rate * Clock.UnscaledDeltaTime, 0f, 1f);
        foreach (var group in groups)
        {
            float goal = Covered(group.Area, view) ? opacity : 1f;
            float alpha = group.Alpha + (goal - group.Alpha) * t;
            if (MathF.Abs(alpha - goal) < 0.005f)
            {
                alpha = goal;
            }
            if (alpha != group.Alpha)
            {
                group.Alpha = alpha;
                group.Apply();
            }
        }
    }

    public override void OnDestroy()
    {
        foreach (var group in groups)
        {
            group.Alpha = 1f;
            group.Apply();
        }
    }

    private bool Covered(Widget area, ScreenView view)
    {
        if (!area.IsActiveAndEnabled)
        {
            return false;
        }
        var (min, max) = ScreenView.Bounds(area);
        min -= new Vector2(margin);
        max += new Vector2(margin);
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!EnemyScan.IsEnemy(obj, out _))
            {
                continue;
            }
            var s = view.ToScreen(obj.Transform.Position2D);
            if (s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y)
            {
                return true;
            }
        }
        return false;
    }

    private static void Collect(Transform node, List<(Widget Widget, Rgba Color)> widgets)
    {
        foreach (var component in node.GameObject.Components)
        {
            if (component is Widget widget)
            {
                widgets.Add((widget, widget.Color));
            }
        }
        foreach (var child in node.Children)
        {
            Collect(child, widgets);
        }
    }

    private sealed class Group(Widget area)
    {
        public Widget Area { get; } = area;

        public List<(Widget Widget, Rgba Color)> Widgets { get; } = [];

        public float Alpha { get; set; } = 1f;

        public void Apply()
        {
            foreach (var (widget, color) in Widgets)
            {
                if (widget.Exists())
                {
                    widget.Color = color.WithAlpha(color.A * Alpha);
                }
            }
        }
    }
}
