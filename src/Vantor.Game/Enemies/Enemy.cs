using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Data;

namespace Vantor.Game.Enemies;

/// <summary>A ground vehicle or ship advancing on the city.</summary>
public sealed class Enemy : Component
{
    public string name = "";
    public Rigidbody2D rB = null!;
    public bool isDead;
    public bool isShip;
    public StatsObj stats = new();
}
