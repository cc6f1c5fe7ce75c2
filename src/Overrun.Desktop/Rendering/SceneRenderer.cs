using System.Diagnostics;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Raylib_cs;
using BoundingBox = Overrun.Engine.Rendering.BoundingBox;
using EngineColor = Overrun.Engine.Rendering.Color;
using EngineMesh = Overrun.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// Draws the active and persistent scenes through the main camera: static geometry merged into a few
/// meshes whose back-facing runs are left out, the lit moving meshes put into shared buffers each frame,
/// unlit ones instanced by mesh, the sky behind them, sun shadows, particles and the debug view.
/// Meshes are uploaded once and again only when their version changes.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Side of the square ground areas by which static renderers are merged. Smaller areas are
    /// culled more tightly but cost more draw calls.
    /// </summary>
    private const float StaticCellSize = 20f;
    private const int ShadowMapSize = 2048;

    /// <summary>How far from the camera shadows are drawn; they fade out over the last fifth.</summary>
    private const float ShadowDistance = 34f;

    /// <summary>How far toward the sun beyond the view casters are still looked for (a house behind the camera shades the street).</summary>
    private const float CasterReach = 20f;

    /// <summary>How long a trail an additive particle leaves: its length is its speed times this.</summary>
    private const float StreakSeconds = 0.03f;

    /// <summary>Metres added round the fitted view, so the one-frame-old shadow map still covers a turning view.</summary>
    private const float ShadowMargin = 4f;

    private readonly Log log;
    private readonly LitShader lit;
    private readonly LitShader instanced;
    private readonly Material depthMaterial;
    private readonly Material depthInstancedMaterial;
    private readonly ShadowMap shadowMap;
    private readonly Texture2D particleTexture;
    private readonly List<GpuMesh> uploads = new();
    private readonly List<MeshRenderer> statics = new();
    private readonly List<MeshRenderer> dynamics = new();
    private readonly List<MeshRenderer> builtStatics = new();
    private readonly List<int> builtVersions = new();
    private readonly List<StaticChunk> chunks = new();
    private int[] chunkOrder = [];
    private float[] chunkDistances = [];
    private readonly Dictionary<GroupKey, InstanceGroup> groupsByKey = new();
    private readonly List<InstanceGroup> groups = new();
    private readonly MovingBatch moving = new();
    private readonly List<(MeshRenderer Renderer, EngineMesh Shown, EngineMesh Caster, Matrix4x4 World, bool InView, bool Casts)> movers = new();
    private bool moversFilled;

    /// <summary>Moves this frame's lit moving renderers into <see cref="moving"/> on another thread while the town is submitted.</summary>
    private readonly BackgroundWork movingFill;
    private readonly List<ParticleEffect> effects = new();
    private readonly List<(MeshRenderer Renderer, bool HasCollider)> debugBoxes = new();
    private Light? sun;
    private SceneLighting? lighting;
    private Scene? lastActive;
    private Frustum frustum;
    private ShadowFit shadowFit;
    private ShadowFit drawnShadowFit;
    private Matrix4x4 lightViewProjection = Matrix4x4.Identity;
    private bool shadowReady;

    public SceneRenderer(Log log, bool shadows)
    {
        this.log = log;
        ShadowsEnabled = shadows;
        lit = new LitShader(Shaders.LitVertex, Shaders.LitFragment, instancedShader: false);
        instanced = new LitShader(Shaders.InstancedVertex, Shaders.LitFragment, instancedShader: true);
        depthMaterial = DepthMaterial(Shaders.DepthVertex, instancedShader: false);
        depthInstancedMaterial = DepthMaterial(Shaders.DepthInstancedVertex, instancedShader: true);
        shadowMap = new ShadowMap(ShadowMapSize);
        staticShadowMap = new ShadowMap(ShadowMapSize);
        movingFill = new BackgroundWork(FillMovingBatch, "Moving objects");
        depthCopy = Raylib.LoadShaderFromMemory(Shaders.DepthCopyVertex, Shaders.DepthCopyFragment);
        depthCopySource = Raylib.GetShaderLocation(depthCopy, "staticDepth");
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
    }

    public bool ShadowsEnabled { get; set; }

    public bool DebugView { get; set; }

    /// <summary>Merge static meshes and instance repeated ones (off: one draw call per renderer, for comparison).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices the last frame sent through the camera's pass (the software rasteriser's cost follows them).</summary>
    public int Vertices { get; private set; }

    /// <summary>Vertices the last frame sent into the shadow map.</summary>
    public int ShadowVertices { get; private set; }

    /// <summary>CPU seconds the last frame's drawing took, as time on the wall.</summary>
    public double CpuSeconds { get; private set; }

    /// <summary>Of <see cref="CpuSeconds"/>, the time this thread itself ran (NaN where it cannot be told).</summary>
    public double ThreadSeconds { get; private set; }

    public int StaticChunkCount => chunks.Count;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        long start = Stopwatch.GetTimestamp();
        double threadStart = ThreadClock.Seconds();
        DrawCalls = 0;
        Vertices = 0;
        ShadowVertices = 0;
        var camera = Camera.Main(engine);
        if (!ReferenceEquals(lastActive, engine.Scenes.Active))
        {
            lastActive = engine.Scenes.Active;
            ForgetScene();
        }
        Collect(engine);
        if (camera is null)
        {
            // No camera (menus): a quiet backdrop for the interface instead of a flat fill.
            Raylib.ClearBackground(new RlColor(18, 20, 26, 255));
            Raylib.DrawRectangleGradientV(0, 0, width, height, new RlColor(38, 46, 60, 255), new RlColor(14, 15, 19, 255));
            DrawCalls++;
            CpuSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            ThreadSeconds = ThreadClock.Seconds() - threadStart;
            return;
        }
        if (!SameStatics()) RebuildStatics();

        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        float aspect = height > 0 ? (float)width / height : 16f / 9f;
        frustum = new Frustum(camPos, camRot, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        Vector3 sunDirection = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        float shadowDistance = MathF.Min(ShadowDistance, camera.FarClip);
        shadowFit = ShadowFit.Around(camPos, camRot, camera.FieldOfView, aspect, camera.NearClip, shadowDistance, sunDirection, ShadowMargin, CasterReach, ShadowMapSize);
        // A camera that moves a little keeps the map's fit, so the town's shadows need not be drawn again.
        if (StaticShadows && shadowReady && drawnShadowFit.Holds(shadowFit)) shadowFit = drawnShadowFit;
        FillGroups(engine, camPos);
        movingFill.Start();

        bool shadows = ShadowsEnabled && sun is { Shadows: true } && shadowMap.IsValid && staticShadowMap.IsValid;
        // The shadow map drawn at the end of the previous frame is used now, so the software
        // rasteriser finishes it during the buffer swap instead of stalling this frame's drawing.
        if (shadows && !shadowReady) lightViewProjection = DrawShadowPass();
        shadowReady = shadows;

        DrawSky(camera, width, height, clearOnly: true);

        var view = new Camera3D
        {
            Position = Space.ToLibrary(camPos),
            Target = Space.ToLibrary(camPos + Vector3.Transform(Vector3.UnitZ, camRot)),
            Up = Space.ToLibrary(Vector3.Transform(Vector3.UnitY, camRot)),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        SetLighting(lit, camera, camPos, sunDirection, shadows);
        SetLighting(instanced, camera, camPos, sunDirection, shadows);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
            Rlgl.EnableTexture(shadowMap.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
        }

        // The unlit moving objects (effects), then the town, then the lit moving objects: the town's
        // pixels are most of the frame, and handed to the rasteriser first they are shaded while the
        // moving objects are still being put together on this thread.
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.InViewCount == 0 || g.Gpu is not { Valid: true } gpu) continue;
            if (g.InViewCount == 1 || !Batching)
            {
                lit.SetTint(g.Key.Tint);
                lit.SetUnlit(!g.Key.Lit);
                for (int k = 0; k < (Batching ? 1 : g.InViewCount); k++) Raylib.DrawMesh(gpu.Parts[g.Key.SubMesh], lit.Material, g.InView[k]);
                DrawCalls += Batching ? 0 : g.InViewCount - 1;
            }
            else
            {
                instanced.SetTint(g.Key.Tint);
                instanced.SetUnlit(!g.Key.Lit);
                Raylib.DrawMeshInstanced(gpu.Parts[g.Key.SubMesh], instanced.Material, g.InView, g.InViewCount);
            }
            Vertices += gpu.Parts[g.Key.SubMesh].VertexCount * g.InViewCount;
            DrawCalls++;
        }
        lit.SetUnlit(false);
        SortChunks(camPos);
        BeginRuns(lit.Shader);
        for (int n = 0; n < chunks.Count; n++)
        {
            var chunk = chunks[chunkOrder[n]];
            if (!chunk.DrawnFrom(camPos) || !frustum.Contains(chunk.Bounds)) continue;
            Vertices += DrawRuns(chunk, forShadows: false, camPos);
        }
        EndRuns();
        // Handed over now, the town is shaded while the moving objects are put into their buffers and
        // submitted; without it the rasteriser would start on it only at the shadow map.
        GlFlush.Now();
        FillMovers();
        BeginRuns(lit.Shader);
        for (int p = 0; p < moving.Pages; p++)
        {
            var page = moving.Page(p);
            page.Bind();
            DrawRange(0, page.ViewIndexCount);
        }
        EndRuns();
        Vertices += moving.ViewVertices;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        // The sky after the opaque world, behind it: only the pixels nothing covers are painted.
        Raylib.EndMode3D();
        DrawSky(camera, width, height, clearOnly: false);
        Raylib.BeginMode3D(view);
        DrawParticles(view);
        if (DebugView) DrawDebug(engine);
        Raylib.EndMode3D();
        if (shadows) lightViewProjection = DrawShadowPass();
        CpuSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        ThreadSeconds = ThreadClock.Seconds() - threadStart;
    }

    public void Dispose()
    {
        foreach (var u in uploads) u.Unload();
        uploads.Clear();
        movingFill.Dispose();
        ClearChunks();
        lit.Dispose();
        instanced.Dispose();
        Raylib.UnloadShader(depthMaterial.Shader);
        Raylib.UnloadShader(depthInstancedMaterial.Shader);
        shadowMap.Dispose();
        moving.Dispose();
        staticShadowMap.Dispose();
        Raylib.UnloadShader(depthCopy);
        Raylib.UnloadTexture(particleTexture);
    }

    private void Collect(GameEngine engine)
    {
        statics.Clear();
        effects.Clear();
        debugBoxes.Clear();
        sun = null;
        lighting = null;
        // Only the counts go back to zero; the groups keep their arrays, so a steady scene soon
        // stops allocating.
        for (int i = 0; i < groups.Count; i++) groups[i].Clear();
        dynamics.Clear();
        // The active scene goes first, and the first sun and lighting found are kept, so its
        // settings win over those of the persistent scene.
        CollectScene(engine.Scenes.Active);
        CollectScene(engine.Scenes.Persistent);
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectObject(roots[i]);
    }

    private void CollectObject(SceneObject obj)
    {
        // Returning here also skips the children, so an inactive object hides everything below it.
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        bool hasCollider = false;
        MeshRenderer? renderer = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled && r.Mesh is not null:
                    renderer = r;
                    // Chunks are drawn lit and must fit 16-bit indices, so unlit or oversized
                    // static meshes take the dynamic route, as does every renderer when Batching
                    // is off. An oversized mesh is then reported by GpuMesh.Upload and not drawn.
                    if (Batching && r.IsStatic && r.Lit && r.Mesh.VertexCount <= GpuMesh.MaxVertices) statics.Add(r);
                    else dynamics.Add(r);
                    break;
                case Light l when l.IsActiveAndEnabled: sun ??= l; break;
                case SceneLighting s when s.IsActiveAndEnabled: lighting ??= s; break;
                case ParticleEffect p when p.IsActiveAndEnabled && p.ParticleCount > 0: effects.Add(p); break;
                case Collider c when c.IsActiveAndEnabled: hasCollider = true; break;
            }
        }
        // Noted after the loop because the collider may come after the renderer among the
        // components. With several renderers on one object, only the last gets a box.
        if (DebugView && renderer is not null) debugBoxes.Add((renderer, hasCollider));
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectObject(children[i].SceneObject);
    }

    private void FillGroups(GameEngine engine, Vector3 camPos)
    {
        movingFill.Wait();
        casterBounds.Clear();
        movers.Clear();
        moversFilled = false;
        for (int i = 0; i < dynamics.Count; i++)
        {
            var r = dynamics[i];
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            bool inView = frustum.Contains(bounds);
            bool casts = r.CastShadows && shadowFit.CoversFrom(bounds, camPos);
            if (!inView && !casts) continue;
            var far = FarMeshOf(r);
            float distanceSquared = Vector3.DistanceSquared(bounds.Center, camPos);
            var shown = far is null || distanceSquared <= r.FarDistance * r.FarDistance ? mesh
                : DistantMeshOf(r) is { } distant && distanceSquared > r.DistantDistance * r.DistantDistance ? distant : far;
            var caster = far ?? mesh;
            bool once = ReferenceEquals(caster, shown);
            if (Batching && r.Lit) movers.Add((r, shown, caster, world, inView, casts));
            else
            {
                var m = Space.ToLibrary(world);
                if (inView) AddToGroups(engine, r, shown, m, inView: true, casts: casts && once);
                if (casts && !(inView && once)) AddToGroups(engine, r, caster, m, inView: false, casts: true);
            }
            if (casts) casterBounds.Add(ReferenceEquals(caster, mesh) ? bounds : caster.Bounds.Transformed(world));
        }
    }

    /// <summary>Sends this frame's lit moving renderers to the GPU in the shared buffers (once, for the camera and the shadow map alike).</summary>
    private void FillMovers()
    {
        if (moversFilled) return;
        moversFilled = true;
        movingFill.Wait();
        moving.Upload();
    }

    /// <summary>Puts this frame's lit moving renderers into the shared buffers, moved into world space; it touches nothing the drawing thread does meanwhile.</summary>
    private void FillMovingBatch()
    {
        moving.Clear();
        foreach (var (r, shown, caster, world, inView, casts) in movers)
        {
            bool once = ReferenceEquals(caster, shown);
            if (inView) AddToBatch(r, shown, world, inView: true, casts: casts && once);
            if (casts && !(inView && once)) AddToBatch(r, caster, world, inView: false, casts: true);
        }
    }

    private void AddToBatch(MeshRenderer r, EngineMesh mesh, in Matrix4x4 world, bool inView, bool casts)
    {
        for (int part = 0; part < mesh.SubMeshes.Count; part++) moving.Add(mesh, part, world, r.SubMeshTint(part), inView, casts);
    }

    private void AddToGroups(GameEngine engine, MeshRenderer r, EngineMesh mesh, in Matrix4x4 m, bool inView, bool casts)
    {
        int parts = mesh.SubMeshes.Count;
        for (int part = 0; part < parts; part++)
        {
            if (mesh.SubMeshes[part].IndexCount == 0) continue;
            // Tint, lighting and shadow flags are part of the key because one instanced call
            // shares them; renderers that differ in any of them land in separate groups.
            var key = new GroupKey(mesh, part, r.SubMeshTint(part), r.Lit, r.CastShadows);
            if (!groupsByKey.TryGetValue(key, out var group))
            {
                group = new InstanceGroup(key);
                groupsByKey[key] = group;
                groups.Add(group);
            }
            group.Gpu ??= GpuFor(mesh, engine.Log);
            // A group kept from an earlier frame may hold the upload of an older mesh version,
            // which Reupload frees or has already freed.
            if (group.Gpu.Version != mesh.Version) group.Gpu = Reupload(mesh, engine.Log);
            if (inView) InstanceGroup.Add(ref group.InView, ref group.InViewCount, m);
            if (casts) InstanceGroup.Add(ref group.Casters, ref group.CasterCount, m);
        }
    }

    private GpuMesh GpuFor(EngineMesh mesh, Log engineLog)
    {
        if (mesh.RendererData is GpuMesh existing && existing.Version == mesh.Version) return existing;
        return Reupload(mesh, engineLog);
    }

    private GpuMesh Reupload(EngineMesh mesh, Log engineLog)
    {
        if (mesh.RendererData is GpuMesh old)
        {
            // Several groups can share a mesh. The first to notice a new version uploads it, and
            // the others find that upload here, so the mesh goes up once.
            if (old.Version == mesh.Version) return old;
            old.Unload();
            uploads.Remove(old);
        }
        var gpu = GpuMesh.Upload(mesh, engineLog);
        mesh.RendererData = gpu;
        uploads.Add(gpu);
        return gpu;
    }

    /// <summary>
    /// Compares identity, order and mesh version. A changed transform, tint or far mesh is not
    /// noticed, so static renderers are expected to stay as they were when merged.
    /// </summary>
    private bool SameStatics()
    {
        if (statics.Count != builtStatics.Count) return false;
        for (int i = 0; i < statics.Count; i++)
            if (!ReferenceEquals(statics[i], builtStatics[i]) || statics[i].Mesh!.Version != builtVersions[i]) return false;
        return true;
    }

    /// <summary>Merges the static renderers into meshes by area, each under the 16-bit vertex limit.</summary>
    private void RebuildStatics()
    {
        ClearChunks();
        chunkGeneration++;
        builtStatics.Clear();
        builtStatics.AddRange(statics);
        builtVersions.Clear();
        foreach (var r in statics) builtVersions.Add(r.Mesh!.Version);
        var cells = new Dictionary<(int X, int Z, bool Cast), List<MeshRenderer>>();
        for (int i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            var bounds = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld);
            var center = bounds.Center;
            // Something wider than an area (the streets, the fence round the town) gets a mesh of its
            // own, so the areas it would join keep bounds tight enough to be left out when unseen.
            var key = MathF.Max(bounds.Size.X, bounds.Size.Z) > StaticCellSize
                ? (int.MinValue, i, r.CastShadows)
                : ((int)MathF.Floor(center.X / StaticCellSize), (int)MathF.Floor(center.Z / StaticCellSize), r.CastShadows);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        // The areas are merged side by side on the thread pool (each reads only its own renderers,
        // whose world matrices are worked out above) and uploaded here in their order: the same
        // chunks as merging them one after another.
        var areas = cells.ToArray();
        var merged = new List<(StaticChunk Chunk, MergedMesh Mesh)>[areas.Length];
        Parallel.For(0, areas.Length, a => merged[a] = MergeArea(areas[a].Key.X == int.MinValue, areas[a].Key.Cast, areas[a].Value));
        foreach (var area in merged)
            foreach (var (chunk, mesh) in area)
            {
                chunk.Mesh = GpuMesh.Build(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, EngineColor.White);
                chunks.Add(chunk);
            }
    }

    /// <summary>One area's renderers merged into meshes under the 16-bit vertex limit, for each of its levels of detail; not uploaded yet.</summary>
    private static List<(StaticChunk Chunk, MergedMesh Mesh)> MergeArea(bool wide, bool cast, List<MeshRenderer> list)
    {
        var result = new List<(StaticChunk, MergedMesh)>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<EngineColor>();
        var indices = new List<int>();
        float farDistance = float.MaxValue, distantDistance = float.MaxValue;
        var lodBounds = list[0].Mesh!.Bounds.Transformed(list[0].Transform.LocalToWorld);
        foreach (var r in list)
        {
            lodBounds = lodBounds.Encapsulate(r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld));
            if (FarMeshOf(r) is null) continue;
            farDistance = MathF.Min(farDistance, r.FarDistance);
            if (DistantMeshOf(r) is not null) distantDistance = MathF.Min(distantDistance, MathF.Max(r.DistantDistance, r.FarDistance));
        }
        int levels = farDistance == float.MaxValue ? 1 : distantDistance == float.MaxValue ? 2 : 3;
        for (int level = 0; level < levels; level++)
        {
            int first = result.Count;
            foreach (var r in list)
            {
                var mesh = level == 0 ? r.Mesh! : level == 1 ? FarMeshOf(r) ?? r.Mesh! : DistantMeshOf(r) ?? FarMeshOf(r) ?? r.Mesh!;
                if (positions.Count + mesh.VertexCount > GpuMesh.MaxVertices) Flush();
                var world = r.Transform.LocalToWorld;
                for (int part = 0; part < mesh.SubMeshes.Count; part++)
                    GpuMesh.AppendSubMesh(mesh, part, world, r.SubMeshTint(part), positions, normals, colors, indices);
            }
            Flush();
            for (int c = first; c < result.Count; c++)
            {
                var chunk = result[c].Item1;
                chunk.Levels = levels == 1 ? StaticChunk.NearLevel | StaticChunk.FarLevel | StaticChunk.DistantLevel
                    : level == 0 ? StaticChunk.NearLevel
                    : level == 1 ? StaticChunk.FarLevel | (levels == 2 ? StaticChunk.DistantLevel : 0)
                    : StaticChunk.DistantLevel;
                chunk.FarDistance = farDistance;
                chunk.DistantDistance = distantDistance;
                chunk.LodBounds = lodBounds;
                chunk.Wide = wide;
            }
        }
        return result;

        void Flush()
        {
            if (positions.Count == 0) return;
            var runs = FacingRun.Sort(positions, indices);
            var mesh = new MergedMesh(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
            var chunk = new StaticChunk
            {
                Runs = runs,
                Bounds = BoundingBox.Of(mesh.Positions),
                CastShadows = cast,
                VertexCount = positions.Count,
            };
            result.Add((chunk, mesh));
            positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
        }
    }

    /// <summary>The renderer's far mesh when it can stand in for its mesh (the same sub-meshes).</summary>
    private static EngineMesh? FarMeshOf(MeshRenderer r) =>
        r.FarMesh is { } far && far.SubMeshes.Count == r.Mesh!.SubMeshes.Count && far.VertexCount <= GpuMesh.MaxVertices ? far : null;

    /// <summary>The renderer's distant mesh when it can stand in for its mesh.</summary>
    private static EngineMesh? DistantMeshOf(MeshRenderer r) =>
        r.DistantMesh is { } distant && distant.SubMeshes.Count == r.Mesh!.SubMeshes.Count && distant.VertexCount <= GpuMesh.MaxVertices ? distant : null;

    /// <summary>Sort key beyond any squared distance in a level, for the wide meshes.</summary>
    private const float WideOrder = 1e9f;

    /// <summary>
    /// Orders the areas nearest first, the wide meshes (ground, streets) last: the software
    /// rasteriser then skips shading most hidden pixels, as the depth test rejects them first.
    /// </summary>
    private void SortChunks(Vector3 camPos)
    {
        // Array.Sort takes both arrays in full, so their length must equal the chunk count and not
        // merely reach it.
        if (chunkOrder.Length != chunks.Count)
        {
            chunkOrder = new int[chunks.Count];
            chunkDistances = new float[chunks.Count];
        }
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            // The last sort left this array shuffled, so it starts again as 0, 1, 2 and so on. A
            // wide mesh with its top at 2 gets a key about 2000 below one with its top at 0, and
            // so comes first.
            chunkOrder[i] = i;
            // Wide meshes the highest first, so the streets hide the ground under them before it is shaded.
            chunkDistances[i] = c.Wide ? WideOrder - c.Bounds.Max.Y * 1e3f : Vector3.DistanceSquared(c.Bounds.Center, camPos);
        }
        // Sorts the distances and moves the chunk indices along with them; chunks itself keeps its
        // order.
        Array.Sort(chunkDistances, chunkOrder);
    }

    private void ClearChunks()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
    }

    /// <summary>A new scene: drop the instance groups and the uploads of meshes nobody holds any more.</summary>
    private void ForgetScene()
    {
        moving.ForgetMeshes();
        staticFit = null;
        previousFit = null;
        mapFit = null;
        groupsByKey.Clear();
        groups.Clear();
        for (int i = uploads.Count - 1; i >= 0; i--)
        {
            if (uploads[i].Source is { } source && source.TryGetTarget(out _)) continue;
            uploads[i].Unload();
            uploads.RemoveAt(i);
        }
    }

    /// <summary>
    /// Readies <paramref name="shader"/> for drawing merged meshes, which all sit at the engine's
    /// origin: the uniforms the library's own mesh drawing would set, once for all of them.
    /// </summary>
    private static void BeginRuns(Shader shader)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        var model = Space.ToLibrary(Matrix4x4.Identity);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var world = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        int* locs = shader.Locs;
        var white = Vector4.One;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(world)));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(world, view), projection));
    }

    /// <summary>
    /// Draws the runs of <paramref name="chunk"/> that can show: for the camera at <paramref name="eye"/>
    /// those facing it inside the view, for the shadow map those turned away from the sun whose shadow
    /// can reach the view; neighbouring runs go in one draw. Returns the vertices sent.
    /// </summary>
    private int DrawRuns(StaticChunk chunk, bool forShadows, Vector3 eye)
    {
        Rlgl.EnableVertexArray(chunk.Mesh.VaoId);
        int from = 0, to = 0, vertices = 0;
        var light = shadowFit.Direction;
        foreach (var run in chunk.Runs)
        {
            bool shows = forShadows ? run.FacesAwayFrom(light) && shadowFit.Covers(run.Bounds) : run.FacesPoint(eye) && frustum.Contains(run.Bounds);
            if (!shows) continue;
            vertices += run.VertexCount;
            if (run.IndexStart == to) { to += run.IndexCount; continue; }
            DrawRange(from, to);
            from = run.IndexStart;
            to = from + run.IndexCount;
        }
        DrawRange(from, to);
        return vertices;
    }

    /// <summary>Draws the triangles of the bound merged mesh between two index positions.</summary>
    private void DrawRange(int from, int to)
    {
        if (to <= from) return;
        Rlgl.DrawVertexArrayElements(from, to - from, null);
        DrawCalls++;
    }

    private static void EndRuns()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The sky: the horizon's colour (<paramref name="clearOnly"/>, before the world), then the gradient
    /// up to the top's colour, drawn behind what the world has drawn (its depth is the far plane's).
    /// </summary>
    private void DrawSky(Camera camera, int width, int height, bool clearOnly)
    {
        var horizon = lighting?.SkyHorizon ?? camera.Background;
        var top = lighting?.SkyTop ?? camera.Background;
        if (clearOnly)
        {
            Raylib.ClearBackground(ToRl(horizon));
            return;
        }
        // Where the horizon crosses the screen for the camera's pitch (positive pitch looks down).
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float ndc = MathF.Tan(pitch) / tanHalf;
        int horizonY = (int)Math.Clamp(height * 0.5f * (1f - ndc), -4f * height, 4f * height);
        int skyHeight = Math.Max(1, (int)(height * 0.9f));
        // Flat shapes start at the far end of the depth range, so with the depth test on they fill only what the world left empty.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawRectangleGradientV(0, horizonY - skyHeight, width, skyHeight, ToRl(top), ToRl(horizon));
        if (horizonY - skyHeight > 0) Raylib.DrawRectangle(0, 0, width, horizonY - skyHeight, ToRl(top));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        DrawCalls++;
    }

    /// <summary>
    /// Sends the frame's lighting to one shader; it runs for both because each has its own
    /// uniforms. Directions and positions go over in library space, like the matrices used for
    /// drawing.
    /// </summary>
    private void SetLighting(LitShader shader, Camera camera, Vector3 camPos, Vector3 sunDirection, bool shadows)
    {
        var ambient = lighting?.Ambient ?? new EngineColor(0.45f, 0.47f, 0.52f);
        var groundAmbient = lighting?.GroundAmbient ?? ambient * 0.7f;
        var sunColor = sun is not null ? sun.Color * sun.Intensity : new EngineColor(0.75f, 0.72f, 0.66f);
        var fogColor = lighting?.FogColor ?? camera.Background;
        // The third component is the fog switch: 1 with fog, and 0 together with the range without
        // it.
        var fogRange = lighting is { Fog: true } l ? new Vector3(l.FogStart, l.FogEnd, 1f) : Vector3.Zero;
        shader.Set(shader.SunDirection, Space.ToLibrary(sunDirection));
        shader.Set(shader.SunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        shader.Set(shader.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        shader.Set(shader.GroundAmbient, new Vector3(groundAmbient.R, groundAmbient.G, groundAmbient.B));
        // The map in use was drawn for drawnShadowFit (the previous frame's view).
        float texel = drawnShadowFit.Extent / ShadowMapSize;
        // The offset grows with the world size of a shadow map pixel. An extent of 40 gives about
        // 0.02 per pixel and an offset of about 0.03.
        shader.Set(shader.ShadowOffset, texel * 1.5f);
        // With a FadeDistance of 30, shadows start to fade at 24 and are gone at 30.
        shader.Set(shader.ShadowFade, new Vector2(drawnShadowFit.FadeDistance * 0.8f, drawnShadowFit.FadeDistance));
        shader.Set(shader.FogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        shader.Set(shader.FogRange, fogRange);
        shader.Set(shader.ViewPosition, Space.ToLibrary(camPos));
        shader.Set(shader.ShadowOn, shadows ? 1f : 0f);
        shader.Set(shader.ShadowTexel, 1f / ShadowMapSize);
        shader.SetInt(shader.ShadowMapLocation, ShadowMap.TextureSlot);
        Raylib.SetShaderValueMatrix(shader.Shader, shader.LightViewProjection, lightViewProjection);
    }

    private void DrawParticles(Camera3D view)
    {
        if (effects.Count == 0) return;
        // Queued draws have to go out under the old state. After that, particles are still hidden
        // by solid geometry but write no depth, so overlapping ones do not cut into each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Blended particles first, additive ones second: each effect is drawn in exactly one pass,
        // and the blend mode changes once per pass instead of once per effect.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int e = 0; e < effects.Count; e++)
            {
                var effect = effects[e];
                if (effect.Additive != additive) continue;
                var particles = effect.Particles;
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var position = Space.ToLibrary(effect.WorldPosition(p));
                    float size = effect.SizeAt(p);
                    var color = ToRl(effect.ColorAt(p));
                    // Particles of a local effect store their velocity relative to it, so it is
                    // turned into world space before the streak is aligned.
                    Vector3 velocity = effect.WorldSpace ? p.Velocity : effect.Transform.TransformDirection(p.Velocity);
                    float speed = velocity.Length();
                    if (additive && speed > 0.5f)
                    {
                        // Fire and sparks are stretched along their flight, so they read as streaks.
                        var up = Space.ToLibrary(velocity / speed);
                        var source = new Rectangle(0, 0, particleTexture.Width, particleTexture.Height);
                        // A spark of size 0.1 flying at 10 becomes 0.4 long. The speed limit above
                        // also keeps the division for the direction away from zero.
                        var extent = new Vector2(size, size + speed * StreakSeconds);
                        Raylib.DrawBillboardPro(view, particleTexture, source, position, up, extent, extent * 0.5f, 0f, color);
                    }
                    else Raylib.DrawBillboard(view, particleTexture, position, size, color);
                }
            }
            Raylib.EndBlendMode();
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private readonly DebugScene debugScene = new();

    /// <summary>
    /// Push has to come first, as it adds the lines that are read from DebugDraw further down.
    /// </summary>
    private void DrawDebug(GameEngine engine)
    {
        debugScene.Push(engine);
        Rlgl.DrawRenderBatchActive();
        // With the depth test off, the lines show through walls. The batch is flushed before and
        // after, so that solid geometry keeps its depth test and the lines really go without it.
        Rlgl.DisableDepthTest();
        foreach (var (renderer, hasCollider) in debugBoxes)
        {
            // These are bounds along the world axes, so a turned object gets a larger box than its
            // own outline. Yellow means an enabled collider sits on the same object, green that
            // none does.
            var box = renderer.Mesh!.Bounds.Transformed(renderer.Transform.LocalToWorld);
            DrawBox(box, hasCollider ? new RlColor(255, 220, 40, 255) : new RlColor(60, 220, 90, 160));
        }
        if (engine.FindModule<DebugDraw>() is { } debug)
        {
            var lines = debug.Lines;
            for (int i = 0; i < lines.Count; i++)
                Raylib.DrawLine3D(Space.ToLibrary(lines[i].From), Space.ToLibrary(lines[i].To), ToRl(lines[i].Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawCalls++;
    }

    private static void DrawBox(BoundingBox b, RlColor color)
    {
        var center = Space.ToLibrary(b.Center);
        // Passed on without conversion, since it holds lengths and not a position.
        var size = b.Size;
        Raylib.DrawCubeWiresV(center, size, color);
    }

    /// <summary>
    /// Builds the material for the shadow pass. The instanced kind needs its model matrix slot
    /// pointed at the per-instance attribute, as in LitShader. Dispose later frees the shader
    /// through the material.
    /// </summary>
    private static Material DepthMaterial(string vertex, bool instancedShader)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, Shaders.DepthFragment);
        if (instancedShader) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>
    /// Converts to 8 bits per channel by rounding, so 0.5 becomes 128; values above 1 or below 0
    /// end at 255 or 0.
    /// </summary>
    public static RlColor ToRl(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
