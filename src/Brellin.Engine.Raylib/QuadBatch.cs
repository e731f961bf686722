using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brellin.Engine.Raylib;

/// <summary>
/// Quads written straight into a vertex array of our own and drawn with one GL call per run
/// of quads sharing a texture and a shader, in the order they came. Each flush appends to the
/// vertex buffer instead of overwriting what an earlier draw of the frame still reads, so the
/// GL driver never has to wait for it.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads one draw can take: 16-bit indices reach 65,536 vertices.</summary>
    public const int MaxQuads = 16384;

    private const int BufferQuads = MaxQuads * 4;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly Vertex* _vertices;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private int _count;
    private int _bufferQuad;
    private uint _texture;
    private BatchShader _shader;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X;
        public float Y;
        public float U;
        public float V;
        public uint Color;
    }

    public QuadBatch(BatchShader shader)
    {
        _shader = shader;
        DefaultShader = shader;
        _vertices = (Vertex*)NativeMemory.Alloc((nuint)(MaxQuads * 4 * sizeof(Vertex)));
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, BufferQuads * 4 * sizeof(Vertex), true);
        PointAttributes(0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public BatchShader DefaultShader { get; }

    /// <summary>Runs before each draw of ours: the owner flushes raylib's own batch there, so order holds across both.</summary>
    public Action? BeforeDraw { get; set; }

    /// <summary>GL draw calls made by this batch since the counter was last reset.</summary>
    public int Draws { get; set; }

    public int Quads { get; set; }

    public uint PendingTexture => _count > 0 ? _texture : 0;

    /// <summary>Starts a frame: the buffer is free again once the last frame is presented.</summary>
    public void BeginFrame() => _bufferQuad = 0;

    public void UseShader(BatchShader shader)
    {
        if (shader.Id == _shader.Id) return;
        Flush();
        _shader = shader;
    }

    /// <summary>Adds one quad; corners in target pixels, texture coordinates already mapped.</summary>
    public void Add(uint texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        float u0, float v0, float u1, float v1, uint color)
    {
        if (texture != _texture || _count == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        var v = _vertices + (_count * 4);
        v[0] = new Vertex { X = topLeft.X, Y = topLeft.Y, U = u0, V = v0, Color = color };
        v[1] = new Vertex { X = bottomLeft.X, Y = bottomLeft.Y, U = u0, V = v1, Color = color };
        v[2] = new Vertex { X = bottomRight.X, Y = bottomRight.Y, U = u1, V = v1, Color = color };
        v[3] = new Vertex { X = topRight.X, Y = topRight.Y, U = u1, V = v0, Color = color };
        _count++;
        Quads++;
    }

    public void Flush()
    {
        BeforeDraw?.Invoke();
        if (_count == 0) return;
        if (_bufferQuad + _count > BufferQuads) _bufferQuad = 0;
        var byteOffset = _bufferQuad * 4 * sizeof(Vertex);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_shader.MvpLocation, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _vertices, _count * 4 * sizeof(Vertex), byteOffset);
        PointAttributes(byteOffset);
        Rlgl.DrawVertexArrayElements(0, _count * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bufferQuad += _count;
        _count = 0;
        Draws++;
    }

    // The vertex buffer must be bound: attribute pointers are offsets into it.
    private static void PointAttributes(int byteOffset)
    {
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, stride, byteOffset);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, byteOffset + 8);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, byteOffset + 16);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        NativeMemory.Free(_vertices);
    }
}
