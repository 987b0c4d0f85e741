using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Munitions;

namespace Vantor.Game.Mission;

/// <summary>
/// Small arrows at the screen's edge that point at enemies out of view, the nearest first, a
/// larger arrow for a nearer one: ground and sea units in red, aircraft in orange. While a unit is
/// close to the city and the city is out of view, a blue arrow with the city's badge points there.
/// They hide with the rest of the display when <see cref="Storage.hideUi"/> is set. The arrows are
/// made once; a frame only moves them.
/// </summary>
public sealed class OffscreenMarkers : Component
{
    public static readonly Rgba UnitColor = Rgba.Hex("FF4D3D");
    public static readonly Rgba AircraftColor = Rgba.Hex("FFB020");

    public List<Image> arrows = [];
    public GameObject? cityMarkerObj;
    /// <summary>The part of the city marker that turns towards the city; its badge stays upright.</summary>
    public GameObject? cityArrowObj;
    /// <summary>Where the city marker points: the level's city centre.</summary>
    public Vector2 cityPosition;
    public float inset = 46f;

    private NearestFew<(Vector2 Place, bool Air)> nearest = new(0);

    /// <summary>How many arrows show, as of the last frame.</summary>
    public int Showing { get; private set; }

    public bool CityShowing { get; private set; }

    public override void Start()
    {
        nearest = new NearestFew<(Vector2 Place, bool Air)>(arrows.Count);
        foreach (var arrow in arrows)
        {
            arrow.Enabled = false;
        }
        cityMarkerObj?.SetActive(false);
    }

    /// <summary>After the camera has moved, so the arrows match the picture of this frame.</summary>
    public override void LateUpdate()
    {
        var control = World.Service<ControlManager>();
        var camera = control?.cameraObj.GetComponent<Camera>();
        if (control is null || camera is null || World.Service<Storage>() is { hideUi: true } || control.dead)
        {
            Place(0);
            SetCity(false, default, default);
            return;
        }
        var view = ScreenView.Of(camera, World.Ui.ScreenSize);
        FindNearest(view);
        Place(nearest.Count, view);
        PlaceCity(view);
    }

    private void FindNearest(ScreenView view)
    {
        nearest.Clear();
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!EnemyScan.IsEnemy(obj, out bool air))
            {
                continue;
            }
            var p = obj.Transform.Position2D;
            if (view.OnScreen(view.ToScreen(p)))
            {
                continue;
            }
            nearest.Offer(Vector2.DistanceSquared(p, view.CameraPosition), (p, air));
        }
    }

    private void Place(int count, ScreenView view = default)
    {
        Showing = count;
        for (int i = 0; i < arrows.Count; i++)
        {
            var arrow = arrows[i];
            if (i >= count)
            {
                arrow.Enabled = false;
                continue;
            }
            arrow.Enabled = true;
            arrow.Color = nearest[i].Air ? AircraftColor : UnitColor;
            float worldDistance = MathF.Sqrt(nearest.DistanceAt(i)) / view.HalfHeight;
            // Near ones larger: from full size down to two thirds for the far end of the battlefield.
            float size = Math.Clamp(1.15f - 0.06f * worldDistance, 0.65f, 1f);
            PointAt(arrow.transform, view, nearest[i].Place, size);
        }
    }

    private void PlaceCity(ScreenView view)
    {
        // The city is threatened while the city alert's timer lies ahead: a unit is near the city.
        bool threatened = World.Service<ControlManager>() is { } control && control.cityAlertTmr >= Clock.Time;
        SetCity(threatened && !view.OnScreen(view.ToScreen(cityPosition)), view, cityPosition);
    }

    private void SetCity(bool show, ScreenView view, Vector2 city)
    {
        CityShowing = show;
        if (cityMarkerObj is null)
        {
            return;
        }
        cityMarkerObj.SetActive(show);
        if (!show)
        {
            return;
        }
        var direction = PointAt(cityMarkerObj.Transform, view, city, 1f, inset + 14f);
        cityMarkerObj.Transform.LocalRotationZ = 0;
        if (cityArrowObj is not null)
        {
            cityArrowObj.Transform.LocalRotationZ = direction;
        }
    }

    /// <summary>Puts a marker where the line from the screen's middle to the target leaves the inset screen; returns its turn in degrees.</summary>
    private float PointAt(Transform marker, ScreenView view, Vector2 target, float size, float? edgeInset = null)
    {
        var screen = view.ScreenSize;
        var centre = screen / 2;
        var d = view.ToScreen(target) - centre;
        float pad = edgeInset ?? inset;
        var half = centre - new Vector2(pad);
        float t = MathF.Min(
            d.X == 0 ? float.MaxValue : half.X / MathF.Abs(d.X),
            d.Y == 0 ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        var at = centre + d * MathF.Min(t, 1f);
        float turn = RunMath.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        marker.LocalPosition = new Vector3(at, 0);
        marker.LocalRotationZ = turn;
        marker.LocalScale = new Vector3(size, size, 1);
        return turn;
    }
}
