/*
 * Loads a vertex and fragment shader pair, binds it to a default material and sends values to its
 * uniforms. SceneRenderer holds one for single draws and one for instanced draws, and sets the
 * lighting of both every frame through the Set methods and the stored locations. Tint and unlit
 * state stay in force until changed, so they must be set before the draw that needs them.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Overrun.Engine.Rendering.Color;

namespace Overrun.Desktop.Rendering;

/// <summary>A lighting shader with its material and the locations of its uniforms, looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// No real value equals -1, so the first SetUnlit call is always sent.
    /// </summary>
    private float lastUnlit = -1f;

    public LitShader(string vertex, string fragment, bool instancedShader)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in the model
        // matrix slot, so that slot must point at instanceTransform; without it the copies would
        // not get their own transforms.
        if (instancedShader)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        GroundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        ShadowFade = Raylib.GetShaderLocation(Shader, "shadowFade");
        ShadowOffset = Raylib.GetShaderLocation(Shader, "shadowOffset");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        ShadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
        ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        ShadowMapLocation = Raylib.GetShaderLocation(Shader, "shadowMap");
        LightViewProjection = Raylib.GetShaderLocation(Shader, "lightVP");
    }

    public Shader Shader;
    public Material Material;
    public readonly int SunDirection, SunColor, Ambient, GroundAmbient, ShadowFade, ShadowOffset, FogColor, FogRange, ViewPosition, Unlit, ShadowOn, ShadowTexel, ShadowMapLocation, LightViewProjection;

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The overload picks the uniform type sent, which has to match the declaration in the shader;
    /// on/off values such as unlit travel as floats, and the shadow map's texture slot as an
    /// integer.
    /// </summary>
    public void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Set(int location, Vector2 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);

    public void Set(int location, float value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    public void SetInt(int location, int value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);

    /// <summary>Colour the vertex colours are multiplied with (the library's diffuse colour).</summary>
    public void SetTint(EngineColor tint) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(tint);

    /// <summary>
    /// Skips the call when the value is the one last sent. The cache only knows about changes made
    /// here, so unlit must not be set through Set directly.
    /// </summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == lastUnlit) return;
        lastUnlit = v;
        Set(Unlit, v);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
