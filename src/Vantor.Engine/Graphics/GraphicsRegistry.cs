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
