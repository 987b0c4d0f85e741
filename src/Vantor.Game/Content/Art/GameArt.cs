using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Every picture of the game, drawn by code once at start and then looked up by name or
/// through the properties the game's code uses. Drawing is deterministic: the same build always
/// gives the same pixels.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly HashSet<string> tileable;

    private GameArt(Dictionary<string, Sprite> sprites, HashSet<string> tileable)
    {
        this.sprites = sprites;
        this.tileable = tileable;
    }

    /// <summary>Draws all the pictures; the pieces are independent, so they are drawn side by side.</summary>
    public static GameArt Create()
    {
        var pieces = Catalogue();
        var built = new Sprite[pieces.Count];
        Parallel.For(0, pieces.Count, i => built[i] = pieces[i].Build());
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            sprites.Add(pieces[i].Name, built[i]);
        }
        return new GameArt(sprites, pieces.Where(p => p.TilesHorizontally).Select(p => p.Name).ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>The names of every picture, in the order they are listed.</summary>
    public IReadOnlyCollection<string> Names => sprites.Keys;

    public IEnumerable<Sprite> All => sprites.Values;

    /// <summary>Pictures that repeat seamlessly when laid side by side.</summary>
    public IReadOnlySet<string> Tileable => tileable;

    public Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }
        var near = sprites.Keys.Where(k => k.Equals(name, StringComparison.OrdinalIgnoreCase)).ToList();
        var hint = near.Count > 0 ? $" Did you mean \"{near[0]}\"?" : "";
        throw new KeyNotFoundException($"The game's art has no picture \"{name}\".{hint} Pictures: {string.Join(", ", sprites.Keys)}.");
    }

    public Sprite Sky => Get("Sky");

    public Sprite Sun => Get("Sun");

    public IReadOnlyList<Sprite> Clouds => [Get("Cloud1"), Get("Cloud2"), Get("Cloud3"), Get("Cloud4")];

    public Sprite HillsFar => Get("HillsFar");

    public Sprite HillsNear => Get("HillsNear");

    public Sprite Land => Get("Land");

    public Sprite Road => Get("Road");

    public Sprite Sea => Get("Sea");

    public Sprite SeaSurface => Get("SeaSurface");

    public Sprite Beach => Get("Beach");

    public Sprite CitySkyline => Get("CitySkyline");

    private static List<ArtPiece> Catalogue() =>
    [
        .. BackgroundArt.Pieces(),
        .. GroundArt.Pieces(),
        .. CityArt.Pieces(),
    ];
}
