using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws all primitives that share a mesh in one instanced call: per instance the model matrix, its
/// normal matrix, the colour and the emission/unlit flags go through one vertex buffer. This keeps a crowd of
/// puppets (over a thousand parts) to a handful of draw calls. Parts are queued in numbered batches (the
/// opaque parts, the blob shadows) that are flushed separately, each at its place in the frame.</summary>
public sealed unsafe class Instancing : IDisposable
{
    private const int FloatsPerInstance = 36; // model 16, normal 12, colour 4, extra 4
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private sealed class Group
    {
        public Raylib_cs.Mesh Mesh;
        public float[] Data = new float[FloatsPerInstance * 64];
        public int Count;
        public uint Vbo;
        public int VboCapacity; // instances
    }

    private readonly Dictionary<(int batch, uint vao), Group> _groups = new();
    private Shader _shader;
    private readonly int _locViewProj, _locModel, _locNormal, _locColor, _locExtra;
    private readonly int _locLightDir, _locLightColor, _locAmbSky, _locAmbEq, _locAmbGround, _locViewPos, _locFogOn, _locFogColor, _locFogRange;
    public bool Available { get; }

    public Instancing()
    {
        _shader = Raylib.LoadShaderFromMemory(InstancedVs, Shaders.InstancedFs);
        _locViewProj = Raylib.GetShaderLocation(_shader, "viewProj");
        _locModel = Raylib.GetShaderLocationAttrib(_shader, "instanceModel");
        _locNormal = Raylib.GetShaderLocationAttrib(_shader, "instanceNormal");
        _locColor = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
        _locExtra = Raylib.GetShaderLocationAttrib(_shader, "instanceExtra");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbSky = Raylib.GetShaderLocation(_shader, "ambSky");
        _locAmbEq = Raylib.GetShaderLocation(_shader, "ambEquator");
        _locAmbGround = Raylib.GetShaderLocation(_shader, "ambGround");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        Available = _shader.Id != 0 && _locModel >= 0 && _locNormal >= 0 && _locColor >= 0 && _locExtra >= 0 && _locViewProj >= 0;
        if (!Available) Log.Warn("renderer: instanced drawing unavailable; drawing parts one by one");
    }

    public void Begin()
    {
        foreach (var g in _groups.Values) g.Count = 0;
    }

    /// <summary>Queues one part in a batch; <paramref name="world"/> is already mirrored for drawing.</summary>
    public void Add(Raylib_cs.Mesh mesh, in Matrix4x4 world, Engine.Material mat, int batch = 0) =>
        Add(mesh, world, mat.Color, mat.Emission, mat.Unlit, batch);

    public void Add(Raylib_cs.Mesh mesh, in Matrix4x4 world, Engine.Color c, Engine.Color e, bool unlit, int batch)
    {
        if (!_groups.TryGetValue((batch, mesh.VaoId), out var g)) _groups[(batch, mesh.VaoId)] = g = new Group { Mesh = mesh };
        if ((g.Count + 1) * FloatsPerInstance > g.Data.Length) Array.Resize(ref g.Data, g.Data.Length * 2);
        var d = g.Data.AsSpan(g.Count * FloatsPerInstance, FloatsPerInstance);
        // System.Numerics stores rows; the shader reads them as columns, which is the transpose it needs
        MemoryMarshal.Write(MemoryMarshal.AsBytes(d[..16]), in world);
        Matrix4x4.Invert(world, out var inv);
        // normal matrix = inverse-transpose of the upper 3x3; as columns for the shader that is inv's columns
        d[16] = inv.M11; d[17] = inv.M21; d[18] = inv.M31; d[19] = 0;
        d[20] = inv.M12; d[21] = inv.M22; d[22] = inv.M32; d[23] = 0;
        d[24] = inv.M13; d[25] = inv.M23; d[26] = inv.M33; d[27] = 0;
        d[28] = c.R; d[29] = c.G; d[30] = c.B; d[31] = c.A;
        d[32] = e.R; d[33] = e.G; d[34] = e.B; d[35] = unlit ? 1f : 0f;
        g.Count++;
    }

    /// <summary>Draws the queued parts of one batch; returns the draw calls and triangles it took.</summary>
    public (int calls, long triangles) Flush(int batch, Matrix4x4 viewProj, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 eq, Vector3 ground, Vector3 viewPos, bool fog, Vector3 fogColor, Vector2 fogRange)
    {
        int calls = 0;
        long tris = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbEq, eq, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locViewProj, Matrix4x4.Transpose(viewProj));
        foreach (var (key, g) in _groups)
        {
            if (g.Count == 0 || key.batch != batch) continue;
            if (g.Vbo == 0 || g.VboCapacity < g.Count)
            {
                if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
                g.VboCapacity = Math.Max(64, g.Count * 2);
                g.Vbo = Rlgl.LoadVertexBuffer(null, g.VboCapacity * Stride, true);
            }
            Rlgl.EnableVertexArray(g.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(g.Vbo);
            fixed (float* p = g.Data) Rlgl.UpdateVertexBuffer(g.Vbo, p, g.Count * Stride, 0);
            for (int i = 0; i < 4; i++) Attr((uint)(_locModel + i), 4, i * 16);
            for (int i = 0; i < 3; i++) Attr((uint)(_locNormal + i), 4, 64 + i * 16);
            Attr((uint)_locColor, 4, 112);
            Attr((uint)_locExtra, 4, 128);
            if (g.Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, g.Mesh.TriangleCount * 3, null, g.Count);
            else Rlgl.DrawVertexArrayInstanced(0, g.Mesh.VertexCount, g.Count);
            // the mesh's vertex array is shared with the one-by-one path (see-through parts of the same shape):
            // leave it as it was, or those draws would read the per-instance attributes
            for (int i = 0; i < 4; i++) Off((uint)(_locModel + i));
            for (int i = 0; i < 3; i++) Off((uint)(_locNormal + i));
            Off((uint)_locColor);
            Off((uint)_locExtra);
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
            calls++;
            tris += (long)g.Mesh.TriangleCount * g.Count;
        }
        Rlgl.DisableShader();
        return (calls, tris);
    }

    private static void Attr(uint loc, int comps, int offset)
    {
        Rlgl.SetVertexAttribute(loc, comps, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(loc);
        Rlgl.SetVertexAttributeDivisor(loc, 1);
    }

    private static void Off(uint loc)
    {
        Rlgl.SetVertexAttributeDivisor(loc, 0);
        Rlgl.DisableVertexAttribute(loc);
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
        _groups.Clear();
        Raylib.UnloadShader(_shader);
    }

    private const string InstancedVs = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceModel;
in mat3 instanceNormal;
in vec4 instanceColor;
in vec4 instanceExtra;
uniform mat4 viewProj;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragExtra;
void main() {
    vec4 wp = instanceModel * vec4(vertexPosition, 1.0);
    fragPos = wp.xyz;
    fragNormal = normalize(instanceNormal * vertexNormal);
    fragColor = instanceColor;
    fragExtra = instanceExtra;
    gl_Position = viewProj * wp;
}";
}
