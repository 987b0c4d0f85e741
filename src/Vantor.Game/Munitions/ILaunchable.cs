namespace Vantor.Game.Munitions;

/// <summary>A munition the weapon panel sends off along its own heading once it has been cloned at the plane.</summary>
public interface ILaunchable
{
    void SetVelocity(float speed);
}
