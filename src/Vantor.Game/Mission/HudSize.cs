using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Player;

namespace Vantor.Game.Mission;

/// <summary>
/// Sizes the weapon buttons and the stick by the player's HUD size setting, at run start and
/// whenever the setting changes. The stick's travel grows with it, so a full push stays a full push.
/// </summary>
public sealed class HudSize : Component
{
    public const int BaseMovementRange = 100;

    public GameObject? weaponsObj;

    private float applied = -1;

    /// <summary>The size the controls show at now.</summary>
    public float Applied => applied;

    public override void Start() => Apply();

    public override void Update()
    {
        if (World.Service<Storage>() is { } storage && storage.preferences.hudScale != applied)
        {
            Apply();
        }
    }

    private void Apply()
    {
        float scale = World.Service<Storage>()?.preferences.hudScale ?? 1f;
        applied = scale;
        if (weaponsObj is not null)
        {
            weaponsObj.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        var stick = World.Service<NBControl>();
        var holder = stick?.transform.Parent;
        if (stick is null || holder is null || holder.Parent is null)
        {
            return;
        }
        holder.LocalScale = new Vector3(scale, scale, 1);
        stick.MovementRange = (int)MathF.Round(BaseMovementRange * scale);
        stick.Refit();
    }
}
