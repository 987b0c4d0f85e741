namespace Vantor.Engine;

/// <summary>
/// The one way code asks whether something is still there: null and removed count alike as absent.
/// </summary>
public static class Existence
{
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsRemoved;

    public static bool Exists(this Component? component) => component is not null && component.IsAlive && !component.gameObject.IsRemoved;
}
