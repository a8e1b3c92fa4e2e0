using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brakko.Desktop.Rendering;

/// <summary>Collects textured triangles in screen pixels (y down) for the whole frame and draws them at its end, in as
/// few calls as the texture and clip changes allow. Colours are premultiplied. Also FontStashSharp's glyph sink, so
/// text batches with pictures. Drawing nothing until the frame is collected keeps the glyphs made while collecting
/// from waiting on draws already sent: the GL driver finishes all pending drawing before each glyph upload.</summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    const int MaxVertices = 16384;
    const int MaxIndices = MaxVertices * 3;
    const int MaxRuns = 1024;

    /// <summary>Triangles that share a texture and a clip: one draw call.</summary>
    struct Run
    {
        public Texture2D Texture;
        public Rectangle? Clip;
        public int FirstVertex;
        public int VertexCount;
        public int FirstIndex;
        public int IndexCount;
    }

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    readonly short[] indices = new short[MaxIndices];
    readonly Run[] runs = new Run[MaxRuns];
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState unclipped = new() { CullMode = CullMode.None };
    int runCount;
    int vertexCount;
    int indexCount;
    int trianglesDrawn;
    Texture2D? texture;
    Rectangle? clip;
    Rectangle? deviceClip;
    bool open;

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

    /// <summary>Quads (pairs of triangles) collected since the frame began.</summary>
    public int Quads => (trianglesDrawn + indexCount / 3) / 2;

    public void Begin(int width, int height)
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        trianglesDrawn = 0;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        // The frame's clear comes before any draw: no scissor box may be left on it from the last frame.
        ApplyClip(null, true);
        clip = null;
        texture = null;
        runCount = 0;
        vertexCount = 0;
        indexCount = 0;
        open = false;
    }

    /// <summary>Draws everything collected since <see cref="Begin"/>.</summary>
    public void End() => Flush();

    /// <summary>Scissor rectangle in back-buffer pixels, or null for none.</summary>
    public void SetClip(Rectangle? rect)
    {
        if (rect == clip)
        {
            return;
        }
        clip = rect;
        open = false;
    }

    /// <summary>Makes room for a fan or strip in the current run, starting a new run when the texture or clip changed.</summary>
    void Use(Texture2D t, int vcount, int icount)
    {
        if (t != texture)
        {
            texture = t;
            open = false;
            TextureSwitches++;
        }
        if (vertexCount + vcount > MaxVertices || indexCount + icount > MaxIndices || (!open && runCount == MaxRuns)
            || (open && runs[runCount - 1].VertexCount + vcount > short.MaxValue))
        {
            // A frame fuller than the buffers: draw what is collected and go on.
            Flush();
        }
        if (!open)
        {
            runs[runCount++] = new Run { Texture = t, Clip = clip, FirstVertex = vertexCount, FirstIndex = indexCount };
            open = true;
        }
    }

    /// <summary>Reserves room for a fan or strip; returns the index its first vertex has in <see cref="Triangle"/>.</summary>
    public int Reserve(Texture2D t, int vcount, int icount)
    {
        Use(t, vcount, icount);
        ref var run = ref runs[runCount - 1];
        int first = run.VertexCount;
        run.VertexCount += vcount;
        run.IndexCount += icount;
        return first;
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

    /// <summary>Draws the runs collected so far, one call each.</summary>
    public void Flush()
    {
        if (runCount > 0)
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            ApplyClip(null, true);
            // One effect for the whole frame: a texture switch then only rebinds sampler 0.
            effect.Texture = White;
            effect.CurrentTechnique.Passes[0].Apply();
            for (int i = 0; i < runCount; i++)
            {
                ref var run = ref runs[i];
                if (run.IndexCount == 0)
                {
                    continue;
                }
                ApplyClip(run.Clip, false);
                device.Textures[0] = run.Texture;
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, run.FirstVertex, run.VertexCount, indices, run.FirstIndex, run.IndexCount / 3);
                DrawCalls++;
                trianglesDrawn += run.IndexCount / 3;
                run.Texture = null!;
            }
        }
        runCount = 0;
        vertexCount = 0;
        indexCount = 0;
        open = false;
    }

    void ApplyClip(Rectangle? rect, bool always)
    {
        if (!always && rect == deviceClip)
        {
            return;
        }
        deviceClip = rect;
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

    public void Dispose()
    {
        effect.Dispose();
        White.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}
