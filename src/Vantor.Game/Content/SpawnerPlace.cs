namespace Vantor.Game.Content;

/// <summary>One spawner of a level: where it stands, the units it chooses from and its timing.</summary>
public sealed class SpawnerPlace
{
    public string name = "";
    public float x;
    public float y;
    public string[] enemies = [];
    public float timeInitial;
    public float timeCurrent;
    public float timeMin;
    public float timeInc;
    public string alertMsg = "";
}
