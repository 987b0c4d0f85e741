using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in viewport pixels (origin top-left) and draws them in
/// as few calls as the textures allow, in the order they came. Colours are premultiplied; an
/// alpha of 0 adds light instead of covering. Text from FontStashSharp comes in through the same path.
/// </summary>
internal sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 8192;

    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxVertices * 3 / 2];
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private bool opaque;
    private Rectangle? scissor;
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public QuadBatcher(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>A single white pixel, for plain coloured shapes.</summary>
    public Texture2D White { get; }

    /// <summary>Starts a batch over a viewport of the given size.</summary>
    /// <summary>Draw calls issued since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        DrawCalls = 0;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        vertexCount = 0;
        indexCount = 0;
        texture = null;
        opaque = false;
        scissor = null;
    }

    /// <summary>
    /// A textured quad. An <paramref name="opaque"/> one is drawn without blending: only for wholly opaque texels in an
    /// opaque colour, where blending would give the same pixels.
    /// </summary>
    public void Quad(Texture2D tex, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector2 bottomRight, Vector2 uvMin, Vector2 uvMax, Color color, bool opaque = false)
    {
        Reserve(tex, 4, 6, opaque);
        int v = vertexCount;
        vertices[v] = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, uvMin);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(topRight, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, uvMax);
        AddQuadIndices(v);
        vertexCount += 4;
    }

    public void Triangle(Texture2D tex, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color color)
    {
        Reserve(tex, 3, 3);
        int v = vertexCount;
        vertices[v] = new VertexPositionColorTexture(new Vector3(a, 0), color, uvA);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(b, 0), color, uvB);
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(c, 0), color, uvC);
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        vertexCount += 3;
    }

    /// <summary>An axis-aligned plain rectangle.</summary>
    public void Rectangle(float x, float y, float width, float height, Color color) =>
        Quad(White, new Vector2(x, y), new Vector2(x + width, y), new Vector2(x, y + height), new Vector2(x + width, y + height), Vector2.Zero, Vector2.One, color);

    void IFontStashRenderer2.DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(tex, 4, 6);
        int v = vertexCount;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomLeft;
        vertices[v + 3] = bottomRight;
        AddQuadIndices(v);
        vertexCount += 4;
    }

    /// <summary>Limits what is drawn from now on to a rectangle of render-target pixels; null draws everywhere.</summary>
    public void SetScissor(Rectangle? pixels)
    {
        if (pixels == scissor)
        {
            return;
        }
        Flush();
        scissor = pixels;
    }

    /// <summary>Draws what has been collected.</summary>
    public void Flush()
    {
        if (indexCount == 0 || texture is null)
        {
            vertexCount = 0;
            indexCount = 0;
            return;
        }
        var device = GraphicsDevice;
        device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        if (scissor is { } rect)
        {
            device.RasterizerState = Scissored;
            device.ScissorRectangle = rect;
        }
        else
        {
            device.RasterizerState = RasterizerState.CullNone;
        }
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        White.Dispose();
    }

    private void Reserve(Texture2D tex, int vertexNeed, int indexNeed, bool opaqueNeed = false)
    {
        if (!ReferenceEquals(tex, texture) || opaqueNeed != opaque || vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > indices.Length)
        {
            Flush();
            texture = tex;
            opaque = opaqueNeed;
        }
    }

    private void AddQuadIndices(int v)
    {
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 3);
        indices[indexCount++] = (short)(v + 2);
    }
}
