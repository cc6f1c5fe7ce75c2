using System.Numerics;
using Raylib_cs;
using BoundingBox = Overrun.Engine.Rendering.BoundingBox;
using RlColor = Raylib_cs.Color;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The sun's shadow map. The town's casters stand still, so while the map's fit stays the same (the
/// camera holds its place and view) they are drawn once into a static map; each frame then only
/// puts back the static texels where the moving casters were drawn the frame before, from the
/// static map, and draws the moving casters again. The map is the same as one drawn whole.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private readonly ShadowMap staticShadowMap;
    private readonly Shader depthCopy;
    private readonly int depthCopySource;

    /// <summary>The fit the static map was drawn for, with the merged town it was drawn from; null: none yet.</summary>
    private ShadowFit? staticFit;
    private int staticFitChunks = -1;
    private ShadowFit? previousFit;

    /// <summary>The fit the shadow map was last drawn for, with the merged town it drew; null: none yet.</summary>
    private (ShadowFit Fit, int Chunks)? mapFit;

    /// <summary>Texels the moving casters covered in the last map drawn, to be put back before they are drawn again.</summary>
    private readonly List<TexelRect> moverTexels = new();
    private readonly List<TexelRect> restoredTexels = new();
    private readonly List<BoundingBox> casterBounds = new();

    /// <summary>Keep the static casters in a map of their own and mend the shadow map from it (off: draw it whole every frame).</summary>
    public bool StaticShadows { get; set; } = true;

    /// <summary>Whether the last shadow map was drawn whole (its fit had changed) instead of mended.</summary>
    public bool ShadowMapRedrawn { get; private set; }

    /// <summary>Increases whenever the merged town is rebuilt, so a static map of the old one is not reused.</summary>
    private int chunkGeneration;

    private Matrix4x4 DrawShadowPass()
    {
        var fit = shadowFit;
        drawnShadowFit = fit;
        var lightCam = LightCamera(fit);
        // Mended only when the map itself holds this fit's town as well: drawn whole for a view held
        // one frame only, it holds that view's, and putting back the movers' texels would not undo it.
        bool mend = StaticShadows && staticFit is { } drawn && drawn == fit && staticFitChunks == chunkGeneration && mapFit == (fit, chunkGeneration);
        // A fit seen twice in a row is likely to stay: the static map is drawn for it then, once.
        bool keep = StaticShadows && !mend && previousFit is { } last && last == fit;
        previousFit = fit;
        if (keep)
        {
            Raylib.BeginTextureMode(staticShadowMap.Target);
            Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
            Rlgl.SetClipPlanes(0.0, fit.Depth);
            Raylib.BeginMode3D(lightCam);
            Rlgl.SetCullFace(0);
            DrawStaticCasters();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            staticFit = fit;
            staticFitChunks = chunkGeneration;
        }

        Raylib.BeginTextureMode(shadowMap.Target);
        if (mend) PutBackStaticTexels();
        else Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        ShadowMapRedrawn = !mend;
        Rlgl.SetClipPlanes(0.0, fit.Depth);
        Raylib.BeginMode3D(lightCam);
        // Only the faces turned away from the sun go into the map: a lit face is then never compared
        // with its own depth, which keeps it free of acne without a bias that detaches shadows.
        Rlgl.SetCullFace(0);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProjection = Rlgl.GetMatrixProjection();
        var lightViewProjection = Raymath.MatrixMultiply(lightView, lightProjection);
        if (!mend) DrawStaticCasters();
        DrawMovingCasters();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        RecordMoverTexels(lightViewProjection);
        mapFit = (fit, chunkGeneration);
        return lightViewProjection;
    }

    private static Camera3D LightCamera(ShadowFit fit)
    {
        var eye = fit.Eye;
        return new Camera3D
        {
            Position = Space.ToLibrary(eye),
            Target = Space.ToLibrary(eye + fit.Direction),
            Up = Space.ToLibrary(Vector3.Transform(Vector3.UnitY, fit.Rotation)),
            FovY = fit.Extent,
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>The town's casters, for the fit of this frame (<see cref="shadowFit"/>).</summary>
    private void DrawStaticCasters()
    {
        BeginRuns(depthMaterial.Shader);
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk.CastShadows || !chunk.InShadowMap || !shadowFit.Covers(chunk.Bounds)) continue;
            ShadowVertices += DrawRuns(chunk, forShadows: true, default);
        }
        EndRuns();
    }

    private void DrawMovingCasters()
    {
        FillMovers();
        BeginRuns(depthMaterial.Shader);
        for (int p = 0; p < moving.Pages; p++)
        {
            var page = moving.Page(p);
            page.Bind();
            DrawRange(page.ViewIndexCount, page.ViewIndexCount + page.CasterIndexCount);
        }
        EndRuns();
        ShadowVertices += moving.CasterVertices;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.CasterCount == 0 || g.Gpu is not { Valid: true } gpu) continue;
            if (!Batching)
            {
                for (int k = 0; k < g.CasterCount; k++) Raylib.DrawMesh(gpu.Parts[g.Key.SubMesh], depthMaterial, g.Casters[k]);
                DrawCalls += g.CasterCount - 1;
            }
            else if (g.CasterCount == 1) Raylib.DrawMesh(gpu.Parts[g.Key.SubMesh], depthMaterial, g.Casters[0]);
            else Raylib.DrawMeshInstanced(gpu.Parts[g.Key.SubMesh], depthInstancedMaterial, g.Casters, g.CasterCount);
            ShadowVertices += gpu.Parts[g.Key.SubMesh].VertexCount * g.CasterCount;
            DrawCalls++;
        }
    }

    /// <summary>Clears the texels the moving casters covered last time and copies the static map's depth into them.</summary>
    private void PutBackStaticTexels()
    {
        if (moverTexels.Count == 0) return;
        int size = shadowMap.Target.Texture.Height;
        Rlgl.EnableScissorTest();
        foreach (var r in moverTexels)
        {
            Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
            Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        }
        Rlgl.DisableScissorTest();
        // The copy writes depth from its shader, so the depth test must be on; after the clear every texel passes.
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(depthCopy);
        Raylib.SetShaderValueTexture(depthCopy, depthCopySource, staticShadowMap.Target.Depth);
        // The texture mode's projection counts rows from the top.
        foreach (var r in moverTexels) Raylib.DrawRectangle(r.X0, size - r.Y1, r.Width, r.Height, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        DrawCalls++;
    }

    /// <summary>Keeps the texels this map's moving casters may have covered: their bounds seen from the sun, a texel wider all round.</summary>
    private void RecordMoverTexels(Matrix4x4 lightViewProjection)
    {
        restoredTexels.Clear();
        int size = shadowMap.Target.Texture.Height;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var box in casterBounds)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
                var clip = Raymath.Vector3Transform(Space.ToLibrary(p), lightViewProjection);
                minX = MathF.Min(minX, clip.X); maxX = MathF.Max(maxX, clip.X);
                minY = MathF.Min(minY, clip.Y); maxY = MathF.Max(maxY, clip.Y);
            }
            int x0 = Math.Clamp((int)MathF.Floor((minX * 0.5f + 0.5f) * size) - 1, 0, size);
            int y0 = Math.Clamp((int)MathF.Floor((minY * 0.5f + 0.5f) * size) - 1, 0, size);
            int x1 = Math.Clamp((int)MathF.Ceiling((maxX * 0.5f + 0.5f) * size) + 1, 0, size);
            int y1 = Math.Clamp((int)MathF.Ceiling((maxY * 0.5f + 0.5f) * size) + 1, 0, size);
            TexelRect.AddMerged(restoredTexels, new TexelRect(x0, y0, x1, y1));
        }
        moverTexels.Clear();
        moverTexels.AddRange(restoredTexels);
    }
}
