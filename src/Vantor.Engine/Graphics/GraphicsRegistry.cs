namespace Vantor.Engine.Graphics;

/// <summary>The drawable components of a world that are active and enabled, for the host to draw.</summary>
public sealed class GraphicsRegistry
{
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<TextRenderer> texts = [];
    private readonly List<Camera> cameras = [];

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    public IReadOnlyList<TextRenderer> Texts => texts;

    /// <summary>
    /// How many views of the main camera (16:9) the live particles may cover before emitters hold back (a burst gives
    /// one particle, a stream none) and effects that ask hold back their pictures: a mass of explosions would otherwise
    /// fill the screen many times over each frame.
    /// Unlimited unless the game sets it.
    /// </summary>
    public float ParticleFillBudget { get; set; } = float.PositiveInfinity;

    /// <summary>The area the live particles of the enabled emitters cover, in world units², as last measured.</summary>
    public float ParticleArea => (float)particleArea;

    private double particleArea;
    private long particleAreaFrame = -1;

    /// <summary>
    /// Whether the live particles cover more than the budget in frame <paramref name="frame"/>; measured once a frame,
    /// then kept up by <see cref="AddParticleArea"/>. Effects that crowd the screen hold back their own pictures while it holds.
    /// </summary>
    public bool IsOverFillBudget(long frame)
    {
        if (float.IsPositiveInfinity(ParticleFillBudget) || MainCamera is not { } camera)
        {
            return false;
        }
        if (frame != particleAreaFrame)
        {
            particleAreaFrame = frame;
            particleArea = 0;
            for (int i = 0; i < emitters.Count; i++)
            {
                particleArea += emitters[i].LiveArea;
            }
        }
        float height = 2 * camera.OrthographicSize;
        return particleArea >= ParticleFillBudget * height * height * (16f / 9f);
    }

    internal void AddParticleArea(double area)
    {
        if (!float.IsPositiveInfinity(ParticleFillBudget))
        {
            particleArea += area;
        }
    }

    /// <summary>The first enabled camera, or null.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    internal void Add(SpriteRenderer sprite) => sprites.Add(sprite);

    internal void Remove(SpriteRenderer sprite) => sprites.Remove(sprite);

    internal void Add(ParticleEmitter emitter) => emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);

    internal void Add(TextRenderer text) => texts.Add(text);

    internal void Remove(TextRenderer text) => texts.Remove(text);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
