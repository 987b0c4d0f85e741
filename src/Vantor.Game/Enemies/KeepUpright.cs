using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Enemies;

/// <summary>Keeps a part such as an aircraft's hp bar level and at a fixed offset above its parent however the parent turns.</summary>
public sealed class KeepUpright : Component
{
    public Vector3 offset;

    public override void LateUpdate()
    {
        if (transform.Parent is { } parent)
        {
            transform.Rotation = Quaternion.Identity;
            transform.Position = parent.Position + offset;
        }
    }
}
