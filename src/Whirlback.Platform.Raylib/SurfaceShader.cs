/*
 * Compiles a vertex and fragment pair, wires up the two attributes that the library must find
 * under special slots, and wraps the result in a material for drawing. Uniforms are set by name
 * through a location cache, and names the shader lacks are skipped, so one set of calls can serve
 * shaders with different uniforms. Values set here persist in the shader until they are
 * overwritten.
 */
using System.Numerics;
using Raylib_cs;

namespace Whirlback.Platform.Raylib;

/// <summary>A loaded shader with the uniform locations we set, and a library material that draws with it.</summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    /// <summary>
    /// Caches misses as well: a name the shader does not have is stored as -1 and looked up only
    /// once.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new();

    public SurfaceShader(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The library's instanced draw reads this slot as the attribute location for the
        // per-instance matrices, although it normally holds a uniform location. Locs is a pointer,
        // so the copy of Shader placed in Material sees the same table.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // The smooth outline normal travels in the tangent slot.
        Shader.Locs[(int)ShaderLocationIndex.VertexTangent] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexTangent");
        // The default material supplies the allocated map array that SetDiffuse writes into; only
        // its shader is then replaced.
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool IsValid => Shader.Id > 0;

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, float value)
    {
        int loc = Location(name);
        // The location is -1 when the uniform is undeclared or the GLSL compiler dropped it as
        // unused, so the value is simply not sent.
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string name, Vector2 value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void Set(string name, int value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Int);
    }

    /// <summary>A matrix of ours (row vectors), handed over in the library's convention.</summary>
    public void SetMatrix(string name, Matrix4x4 ours)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(Shader, loc, RaylibConvert.ToRaylib(ours));
    }

    public void SetDiffuse(Raylib_cs.Color color, Texture2D texture)
    {
        // Nothing reaches the GPU yet: at draw time the library sends the albedo colour as
        // colDiffuse and binds the albedo texture as texture0.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        if (Shader.Id > 0) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
