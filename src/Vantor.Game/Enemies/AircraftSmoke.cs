using Vantor.Engine.Graphics;

namespace Vantor.Game.Enemies;

/// <summary>
/// The damage smoke of an enemy aircraft: it trails while the aircraft is below half its hit points and
/// still flying, and stops once it heals above half or goes into the sea.
/// </summary>
public static class AircraftSmoke
{
    public static void Follow(ParticleEmitter? damagePS, float hp, float hpMax, bool sinking)
    {
        if (damagePS is null)
        {
            return;
        }
        float half = 0.5f * hpMax;
        if (!damagePS.IsPlaying && !sinking && hp < half)
        {
            damagePS.Play();
        }
        if (damagePS.IsPlaying && (hp > half || sinking))
        {
            damagePS.Stop();
        }
    }
}
