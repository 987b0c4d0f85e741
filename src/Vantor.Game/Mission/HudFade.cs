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
        var control = World.Service<ControlManager>();
        var camera = control?.cameraObj.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }
        var view = ScreenView.Of(camera, World.Ui.ScreenSize);
        FindCovered(view);
        float t = Math.Clamp(rate * Clock.UnscaledDeltaTime, 0f, 1f);
        foreach (var group in groups)
        {
            float goal = group.Covered ? opacity : 1f;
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

    /// <summary>Marks the groups whose area, grown by the margin, has an enemy's place behind it; one look at every object serves all groups.</summary>
    private void FindCovered(ScreenView view)
    {
        int open = 0;
        foreach (var group in groups)
        {
            group.Covered = false;
            group.Active = group.Area.IsActiveAndEnabled;
            if (group.Active)
            {
                (group.Min, group.Max) = ScreenView.Bounds(group.Area);
                group.Min -= new Vector2(margin);
                group.Max += new Vector2(margin);
                open++;
            }
        }
        var objects = World.Objects;
        for (int i = 0; i < objects.Count && open > 0; i++)
        {
            var obj = objects[i];
            if (!EnemyScan.IsEnemy(obj, out _))
            {
                continue;
            }
            var s = view.ToScreen(obj.Transform.Position2D);
            foreach (var group in groups)
            {
                if (group.Active && !group.Covered && s.X >= group.Min.X && s.X <= group.Max.X && s.Y >= group.Min.Y && s.Y <= group.Max.Y)
                {
                    group.Covered = true;
                    open--;
                }
            }
        }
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

        /// <summary>This frame: the area shows, where it lies on the screen with the margin, and whether an enemy is behind it.</summary>
        public bool Active { get; set; }

        public Vector2 Min { get; set; }

        public Vector2 Max { get; set; }

        public bool Covered { get; set; }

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
