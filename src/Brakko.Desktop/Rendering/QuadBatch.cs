using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brakko.Desktop.Rendering;

/// <summary>Collects textured triangles in screen pixels (y down) and draws them in as few calls as the texture
/// changes allow. Colours are premultiplied. Also FontStashSharp's glyph sink, so text batches with pictures.</summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    const int MaxVertices = 16384;
    const int MaxIndices = MaxVertices * 3;

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    readonly short[] indices = new short[MaxIndices];
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState unclipped = new() { CullMode = CullMode.None };
    int vertexCount;
    int indexCount;
    int trianglesFlushed;
    Texture2D? texture;
    Rectangle? clip;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A white pixel for plain colours.</summary>
    public Texture2D White { get; }

    public int DrawCalls { get; private set; }

    public int TextureSwitches { get; private set; }

    /// <summary>Quads (pairs of triangles) drawn since the frame began.</summary>
    public int Quads => (trianglesFlushed + indexCount / 3) / 2;

    public void Begin(int width, int height)
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        trianglesFlushed = 0;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = unclipped;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        clip = null;
        texture = null;
        // One effect for the whole frame: a texture switch then only rebinds sampler 0.
        effect.Texture = White;
        effect.CurrentTechnique.Passes[0].Apply();
    }

    public void End() => Flush();

    /// <summary>Scissor rectangle in back-buffer pixels, or null for none.</summary>
    public void SetClip(Rectangle? rect)
    {
        if (rect == clip)
        {
            return;
        }
        Flush();
        clip = rect;
        if (rect is { } r)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            device.RasterizerState = unclipped;
            // Some GL drivers keep testing the last scissor box after the state turns it off; widen it too.
            device.ScissorRectangle = new Rectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        }
    }

    void Use(Texture2D t, int vcount, int icount)
    {
        if (t != texture)
        {
            Flush();
            texture = t;
            TextureSwitches++;
        }
        if (vertexCount + vcount > MaxVertices || indexCount + icount > MaxIndices)
        {
            Flush();
        }
    }

    /// <summary>Reserves room for a fan or strip; returns the first vertex index.</summary>
    public int Reserve(Texture2D t, int vcount, int icount)
    {
        Use(t, vcount, icount);
        return vertexCount;
    }

    public void Vertex(float x, float y, float u, float v, Color c)
    {
        ref var vx = ref vertices[vertexCount++];
        vx.Position = new Vector3(x, y, 0);
        vx.TextureCoordinate = new Vector2(u, v);
        vx.Color = c;
    }

    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (short)a;
        indices[indexCount++] = (short)b;
        indices[indexCount++] = (short)c;
    }

    /// <summary>A quad from four corners (top-left, top-right, bottom-left, bottom-right) with a UV box.</summary>
    public void Quad(Texture2D t, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, float u0, float v0, float u1, float v1, Color c)
    {
        int b = Reserve(t, 4, 6);
        Vertex(tl.X, tl.Y, u0, v0, c);
        Vertex(tr.X, tr.Y, u1, v0, c);
        Vertex(bl.X, bl.Y, u0, v1, c);
        Vertex(br.X, br.Y, u1, v1, c);
        Triangle(b, b + 1, b + 2);
        Triangle(b + 1, b + 3, b + 2);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int b = Reserve(texture, 4, 6);
        vertices[vertexCount++] = topLeft;
        vertices[vertexCount++] = topRight;
        vertices[vertexCount++] = bottomLeft;
        vertices[vertexCount++] = bottomRight;
        Triangle(b, b + 1, b + 2);
        Triangle(b + 1, b + 3, b + 2);
    }

    public void Flush()
    {
        if (indexCount == 0 || texture == null)
        {
            vertexCount = 0;
            indexCount = 0;
            return;
        }
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        trianglesFlushed += indexCount / 3;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        White.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}
