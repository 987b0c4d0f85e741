using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content;

namespace Vantor.Game.Mission;

/// <summary>
/// The level a run flies, as a service of its world: the run's parts read the flight area, the player's start
/// and the sea and city lines here rather than from constants, so each level brings its own.
/// </summary>
public sealed class RunLevel : Component
{
    /// <summary>The level's index from 0, as <c>levelCurrent</c> holds it.</summary>
    public int index;

    public BattlefieldLayout battlefield = new();

    public float FlightAreaLeft => battlefield.flightArea.left;

    public float FlightAreaRight => battlefield.flightArea.right;

    public float FlightAreaTop => battlefield.flightArea.top;

    public Vector3 PlayerStart => new(battlefield.playerStart.x, battlefield.playerStart.y, 0);

    public override void Awake() => World.ClaimService(this);
}
