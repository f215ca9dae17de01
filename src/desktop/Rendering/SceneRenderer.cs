using System.Numerics;
using Raylib_cs;
using TressRun.Platform;
using PColor = TressRun.Platform.Color;
using PMesh = TressRun.Platform.Mesh;
using Transform = TressRun.Platform.Transform;
using RlColor = Raylib_cs.Color;

namespace TressRun.Desktop;

/// <summary>
/// Draws the 3D scene: the sky down to a fogged horizon, opaque meshes (one instanced call per
/// mesh), strands (one dynamic mesh each), transparent meshes back to front, lines and particles,
/// then the world text labels over it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int RlTriangles = 0x0004;
    const int RlQuads = 0x0007;
    /// <summary>
    /// Must equal the array size of pointPos and pointColor in the fragment shader.
    /// </summary>
    const int MaxPointLights = 4;

    readonly Engine engine;
    readonly RenderList list = new();
    readonly Dictionary<MeshShape, GpuMesh> primitives = new();
    readonly Dictionary<PMesh, GpuMesh> customs = new();
    readonly Dictionary<StrandRenderer, (GpuMesh Mesh, int Topology)> strandMeshes = new();
    readonly List<StrandRenderer> staleStrands = new();
    readonly TextDrawer text;
    readonly InstanceData[] single = new InstanceData[1];
    readonly Vector4[] pointPos = new Vector4[MaxPointLights];
    readonly Vector4[] pointColor = new Vector4[MaxPointLights];
    // The lit shader in two builds: with the point lights' loop, and without it for the frames that
    // have none (software GL runs a loop's body once even when it has nothing to do).
    readonly LitShader plainLit, pointLit;
    LitShader lit;

    public SceneRenderer(Engine engine, TextDrawer text)
    {
        this.engine = engine;
        this.text = text;
        plainLit = new LitShader(Shaders.LitFragmentWith(pointLights: false), engine.Log);
        pointLit = new LitShader(Shaders.LitFragmentWith(pointLights: true), engine.Log);
        lit = plainLit;
    }

    /// <summary>Draw calls issued by the last frame's 3D pass.</summary>
    public int DrawCalls { get; private set; }
    public RenderList List => list;

    /// <summary>Gathers the frame (CPU only). Split from <see cref="Draw"/> so the two can be timed apart.</summary>
    public void Prepare(int width, int height)
    {
        ScreenEffects fx = engine.Render.Effects;
        // A height of 0 is treated as 1, so the aspect ratio never divides by zero.
        list.Build(engine.Render, width / (float)Math.Max(1, height), ShakeOffset(fx));
    }

    Vector3 ShakeOffset(ScreenEffects fx)
    {
        double now = engine.Time.RealtimeSinceStartup;
        if (!fx.ShakeEnabled || now >= fx.ShakeUntil || fx.ShakeAmplitude <= 0) return Vector3.Zero;
        Camera? cam = engine.Render.ActiveCamera;
        if (cam == null) return Vector3.Zero;
        // A smooth wobble from the real clock rather than random draws, so the game's random
        // sequence stays the same with and without a window.
        float left = (float)(fx.ShakeUntil - now);
        // Full strength until the last eighth of a second, then a linear fade to zero: with 0.0625
        // s left the factor is 0.5.
        float a = fx.ShakeAmplitude * MathF.Min(1f, left * 8f);
        float t = (float)now;
        Transform ct = cam.Transform;
        return ct.Right * (a * MathF.Sin(t * 71f)) + ct.Up * (a * MathF.Cos(t * 53f));
    }

    /// <summary>
    /// The frame again for a measure (never in play): black, with the objects of one kind
    /// (<see cref="RenderList.KindOf"/>) in flat white and no fog; everything else opaque, her hair
    /// included, is drawn black so that it still hides what stands behind it. Transparent surfaces,
    /// lines, particles, the sky and the labels are left out. The kind "hair" is her strands alone,
    /// in three greys that tell their parts apart: the strands themselves <see cref="MaskStrand"/>,
    /// their light rim <see cref="MaskRim"/> and the dark edge outside it <see cref="MaskEdge"/>.
    /// </summary>
    public void DrawMask(int width, int height, string kind)
    {
        list.MaskKind = kind;
        Prepare(width, height);
        list.MaskKind = null;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)255));
        if (!list.HasCamera) return;
        ref CameraView cam = ref list.Camera;
        BeginScene(cam);
        BindLit(cam, engine.Render);
        unsafe
        {
            Vector3 fog = Vector3.Zero;
            Vector2 fogRange = new(1e6f, 2e6f);
            Rlgl.SetUniform(lit.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(lit.FogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        }
        DrawBatches();
        DrawStrands(kind);
        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Draw(int width, int height)
    {
        DrawCalls = 0;
        RenderRegistry reg = engine.Render;
        Raylib.ClearBackground(ToRl(reg.FogColor));
        if (!list.HasCamera)
        {
            Raylib.ClearBackground(ToRl(reg.Background));
            return;
        }
        ref CameraView cam = ref list.Camera;
        DrawSky(cam, width, height, reg);

        BeginScene(cam);

        BindLit(cam, reg);
        DrawCalls += DrawBatches();
        DrawStrands();
        DrawTransparent();
        Rlgl.DisableShader();

        Rlgl.DisableBackfaceCulling();
        DrawLines(cam);
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawLabels(cam, width, height);
        DropStaleStrands();
    }

    /// <summary>Draws the gathered opaque batches, nearest first, and gives their draw calls.</summary>
    int DrawBatches()
    {
        int calls = 0;
        foreach (MeshBatch b in list.Batches)
        {
            GpuMesh? g = GpuFor(b.Mesh);
            if (g != null) calls += DrawBatch(g, b);
        }
        return calls;
    }

    /// <summary>
    /// Draws a batch and gives its draw calls. A long mesh drawn once (a stretch of merged scenery)
    /// draws only its stretches in view, each run of them in one call: software GL shades every
    /// vertex it is given, and a merged mesh reaches well beyond the screen.
    /// </summary>
    int DrawBatch(GpuMesh g, MeshBatch b)
    {
        MeshCluster[]? clusters = g.Clusters;
        if (clusters == null || b.Count != 1)
        {
            g.Draw(b.Span);
            return 1;
        }
        ref readonly Matrix4x4 model = ref b.Items[0].Model;
        int calls = 0, first = 0, count = 0;
        foreach (MeshCluster c in clusters)
        {
            if (list.IsBoxOutside(c.Min, c.Max, model)) continue;
            if (count > 0 && first + count == c.FirstIndex) { count += c.IndexCount; continue; }
            if (count > 0) { g.Draw(b.Span, first, count); calls++; }
            first = c.FirstIndex;
            count = c.IndexCount;
        }
        if (count > 0) { g.Draw(b.Span, first, count); calls++; }
        return calls;
    }

    /// <summary>The camera's matrices in place, depth test and back-face culling on.</summary>
    static void BeginScene(in CameraView cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawSky(in CameraView cam, int width, int height, RenderRegistry reg)
    {
        // The horizon is where a level direction ahead lands on screen; the sky fades into the fog there.
        var flat = new Vector3(cam.Forward.X, 0, cam.Forward.Z);
        // Looking straight up or down leaves no level direction to project, so the screen keeps
        // the plain fog colour.
        if (flat.LengthSquared() < 1e-6f) return;
        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Normalize(flat), 0), cam.ViewProjection);
        if (clip.W <= 1e-5f) return;
        // Turns clip height into pixels from the top: on a 720-pixel screen, a ratio of 0 gives
        // 360 and 0.5 gives 180. At or below 0 the horizon is above the screen and no sky shows.
        float y = (1 - clip.Y / clip.W) * 0.5f * height;
        if (y <= 0) return;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Min(y, height), ToRl(reg.Background), ToRl(reg.FogColor));
    }

    void BindLit(in CameraView cam, RenderRegistry reg)
    {
        Vector3 lightDir = new(0.4f, -0.8f, 0.45f);
        Vector3 lightColor = new(0.9f, 0.88f, 0.82f);
        int points = 0;
        bool sunFound = false;
        foreach (Light l in reg.Lights)
        {
            if (l.Type == LightType.Directional)
            {
                if (sunFound) continue;
                sunFound = true;
                lightDir = Vector3.Normalize(l.Transform.Forward);
                lightColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            }
            else if (points < MaxPointLights)
            {
                Vector3 p = l.Transform.DrawnPosition;
                pointPos[points] = new Vector4(p, MathF.Max(0.1f, l.Range));
                pointColor[points] = new Vector4(l.Color.R, l.Color.G, l.Color.B, 1) * l.Intensity;
                points++;
            }
        }
        lit = points > 0 ? pointLit : plainLit;
        Rlgl.EnableShader(lit.Shader.Id);
        Rlgl.SetUniformMatrix(lit.ViewProj, Matrix4x4.Transpose(cam.ViewProjection));
        Vector3 ambient = new(reg.AmbientColor.R, reg.AmbientColor.G, reg.AmbientColor.B);
        Vector3 fog = new(reg.FogColor.R, reg.FogColor.G, reg.FogColor.B);
        Vector2 fogRange = new(reg.FogStart, reg.FogEnd);
        Vector3 camPos = cam.Position;
        Rlgl.SetUniform(lit.LightDir, &lightDir, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lit.LightColor, &lightColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lit.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lit.Camera, &camPos, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lit.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lit.FogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        if (points > 0)
        {
            Rlgl.SetUniform(lit.PointCount, &points, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* pp = pointPos) Rlgl.SetUniform(lit.PointPos, pp, (int)ShaderUniformDataType.Vec4, points);
            fixed (Vector4* pc = pointColor) Rlgl.SetUniform(lit.PointColor, pc, (int)ShaderUniformDataType.Vec4, points);
        }
    }

    /// <summary>
    /// Returns the cached GPU mesh, uploading it on first use. Null means there is nothing to draw,
    /// and callers must skip it.
    /// </summary>
    GpuMesh? GpuFor(PMesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom)
        {
            if (!primitives.TryGetValue(mesh.Shape, out GpuMesh? p))
            {
                p = GpuMesh.Upload(Primitives.Build(mesh.Shape));
                primitives[mesh.Shape] = p;
            }
            return p;
        }
        if (customs.TryGetValue(mesh, out GpuMesh? c))
        {
            // An edited mesh loses its old copy before the size check, so one that has become
            // empty stops drawing.
            if (c.Version == mesh.Version) return c;
            c.Dispose();
            customs.Remove(mesh);
            list.Forget(mesh);
        }
        if (mesh.Vertices.Length == 0 || mesh.Vertices.Length > ushort.MaxValue) return null;
        c = GpuMesh.Upload(MeshData.FromCustom(mesh));
        c.Version = mesh.Version;
        customs[mesh] = c;
        return c;
    }

    /// <summary>The greys of the "hair" mask (see <see cref="DrawMask"/>).</summary>
    public const float MaskStrand = 1f, MaskRim = 0.6f, MaskEdge = 0.3f;

    void DrawStrands(string? mask = null)
    {
        foreach (StrandGeometry s in list.Strands)
        {
            if (s.VisiblePieces == 0) continue;
            bool fresh = false;
            if (!strandMeshes.TryGetValue(s.Renderer, out var entry) || entry.Topology != s.TopologyVersion)
            {
                entry.Mesh?.Dispose();
                entry = (UploadStrand(s), s.TopologyVersion);
                strandMeshes[s.Renderer] = entry;
                fresh = true;
            }
            GpuMesh g = entry.Mesh;
            s.Positions.AsSpan().CopyTo(g.Positions);
            s.Normals.AsSpan().CopyTo(g.Normals);
            if (s.ColorsChanged || fresh) s.Colors.AsSpan().CopyTo(g.Colors);
            g.SendDynamic(s.ColorsChanged || fresh);
            TressRun.Platform.Material? rim = s.Renderer.Outline;
            PColor edgeColor = s.Renderer.EdgeColor, rimColor = rim?.Color ?? default;
            float body = -1;
            if (mask != null)
            {
                // Only a mask draws: one grey per part for her hair's mask, white for the strand's own kind, else black.
                string kind = RenderList.KindOf(s.Renderer.Transform);
                bool hair = mask == "hair" && kind == "her";
                float all = kind == mask ? 1f : 0f;
                edgeColor = Grey(hair ? MaskEdge : all);
                rimColor = Grey(hair ? MaskRim : all);
                body = hair ? MaskStrand : all;
            }
            if (rim != null && s.Renderer.OutlineWidth > 0 && !rim.IsInvisible)
            {
                // The dark edge first, the wider shell: the rim's far faces lie nearer and cover it but for its outer band.
                if (s.Renderer.EdgeWidth > 0) DrawRim(g, edgeColor, s.Renderer.OutlineWidth + s.Renderer.EdgeWidth);
                DrawRim(g, rimColor, s.Renderer.OutlineWidth);
            }
            if (body >= 0)
            {
                // A flat grey over every shown piece (hidden ones are folded to a point).
                var flat = new Vector4(body, body, body, 1f);
                Rlgl.SetUniform(lit.FlatColor, &flat, (int)ShaderUniformDataType.Vec4, 1);
            }
            single[0] = body >= 0 ? new InstanceData { Model = Matrix4x4.Identity, Color = Vector4.One, Extra = new Vector4(0, 0, 0, -1) }
                : new InstanceData { Model = Matrix4x4.Identity, Color = Vector4.One, Extra = s.Extra };
            if (s.AnyTransparent) Rlgl.DisableDepthMask();
            g.Draw(single);
            if (s.AnyTransparent) Rlgl.EnableDepthMask();
            if (body >= 0)
            {
                var clear = Vector4.Zero;
                Rlgl.SetUniform(lit.FlatColor, &clear, (int)ShaderUniformDataType.Vec4, 1);
            }
            DrawCalls++;
        }
    }

    static PColor Grey(float v) => new(v, v, v, 1);

    /// <summary>
    /// A strand's rim: its tube pushed out by <paramref name="width"/> and drawn unlit in one colour
    /// with its near faces culled, so only the far side shows, round the tube drawn next.
    /// </summary>
    void DrawRim(GpuMesh g, PColor color, float width)
    {
        const int CullFront = 0, CullBack = 1;
        var flat = new Vector4(color.R, color.G, color.B, 1f);
        Rlgl.SetUniform(lit.Inflate, &width, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(lit.FlatColor, &flat, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetCullFace(CullFront);
        single[0] = new InstanceData { Model = Matrix4x4.Identity, Color = Vector4.One, Extra = new Vector4(0, 0, 0, -1) };
        g.Draw(single);
        DrawCalls++;
        Rlgl.SetCullFace(CullBack);
        float none = 0f;
        var clear = Vector4.Zero;
        Rlgl.SetUniform(lit.Inflate, &none, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(lit.FlatColor, &clear, (int)ShaderUniformDataType.Vec4, 1);
    }

    static GpuMesh UploadStrand(StrandGeometry s)
    {
        var d = new MeshData();
        for (int i = 0; i < s.VertexCount; i++) d.Vertex(s.Positions[i], s.Normals[i]);
        d.Indices.AddRange(s.Indices);
        return GpuMesh.Upload(d, dynamic: true);
    }

    void DropStaleStrands()
    {
        // Allows 16 spare entries so the registry is not searched every frame: with 10 strands
        // listed, 26 cached meshes are left alone and 27 start a sweep.
        if (strandMeshes.Count <= list.Strands.Count + 16) return;
        staleStrands.Clear();
        foreach (var kv in strandMeshes)
            if (!engine.Render.Strands.Contains(kv.Key)) staleStrands.Add(kv.Key);
        foreach (StrandRenderer s in staleStrands)
        {
            strandMeshes[s].Mesh.Dispose();
            strandMeshes.Remove(s);
        }
    }

    void DrawTransparent()
    {
        ReadOnlySpan<TransparentItem> items = list.Transparent;
        if (items.Length == 0) return;
        Rlgl.DisableDepthMask();
        // Back to front; a run of the same mesh goes in one call, which keeps the order.
        int i = 0;
        // Caps a call at 32 instances, so 40 copies of one mesh in a row go out as 32 and then 8.
        Span<InstanceData> run = stackalloc InstanceData[32];
        while (i < items.Length)
        {
            PMesh mesh = items[i].Mesh;
            int n = 0;
            while (i < items.Length && items[i].Mesh == mesh && n < run.Length) run[n++] = items[i++].Data;
            GpuMesh? g = GpuFor(mesh);
            // The index has already moved past this run, so skipping it cannot loop forever.
            if (g == null) continue;
            g.Draw(run[..n]);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    void DrawLines(in CameraView cam)
    {
        List<LineRenderer> lines = engine.Render.Lines;
        if (lines.Count == 0) return;
        Rlgl.Begin(RlTriangles);
        foreach (LineRenderer line in lines)
        {
            if (!line.Visible) continue;
            ReadOnlySpan<Vector3> pts = line.Positions;
            // One point makes no segment, and would also make the width division below divide by
            // zero.
            if (pts.Length < 2) continue;
            RlColor c = ToRl(line.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Transform t = line.Transform;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                Vector3 a = line.UseWorldSpace ? pts[i] : t.DrawnTransformPoint(pts[i]);
                Vector3 b = line.UseWorldSpace ? pts[i + 1] : t.DrawnTransformPoint(pts[i + 1]);
                // Half the width at this end of the segment. With three points and widths 0.2 to
                // 0.1, the first segment runs from 0.1 to 0.075.
                float wa = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, i / (float)(pts.Length - 1)) * 0.5f;
                float wb = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, (i + 1) / (float)(pts.Length - 1)) * 0.5f;
                Vector3 along = b - a;
                // Perpendicular to both the segment and the view, so the ribbon faces the camera.
                // It vanishes for a zero-length segment or one aimed at the camera, which cannot
                // be normalised and is skipped.
                Vector3 side = Vector3.Cross(along, a - cam.Position);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                Vertex(a - side * wa); Vertex(a + side * wa); Vertex(b + side * wb);
                Vertex(a - side * wa); Vertex(b + side * wb); Vertex(b - side * wb);
            }
        }
        Rlgl.End();
    }

    void DrawParticles(in CameraView cam)
    {
        List<ParticleSystem> systems = engine.Render.Particles;
        if (systems.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.Begin(RlQuads);
        foreach (ParticleSystem ps in systems)
        {
            ReadOnlySpan<ParticleSystem.Particle> alive = ps.Alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly ParticleSystem.Particle p = ref alive[i];
                if (p.Color.A <= 0.002f || p.Size <= 0) continue;
                RlColor c = ToRl(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                float h = p.Size * 0.5f;
                // Half-size steps along the camera's axes make a square facing the screen: size
                // 0.4 reaches 0.2 each way from the centre.
                Vector3 r = cam.Right * h, u = cam.Up * h;
                Vertex(p.Position - r - u); Vertex(p.Position + r - u); Vertex(p.Position + r + u); Vertex(p.Position - r + u);
            }
        }
        Rlgl.End();
        // The quads are only queued until now, and the depth mask counts when they are sent, so
        // flush before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// The world's labels alone (the counts over the runners, a rival's strength, the "+3" of a
    /// gift) over <paramref name="clear"/>, at the camera of the frame last gathered: for the mask
    /// measure, what of a frame the labels and the interface cover.
    /// </summary>
    public void DrawLabelsOnly(int width, int height, Raylib_cs.Color clear)
    {
        Raylib.ClearBackground(clear);
        if (list.HasCamera) DrawLabels(list.Camera, width, height);
    }

    void DrawLabels(in CameraView cam, int width, int height)
    {
        foreach (TextLabel label in engine.Render.Labels)
        {
            if (!label.Visible || label.Text.Length == 0) continue;
            Vector3 p = label.Transform.DrawnPosition + label.Offset;
            Vector4 clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
            // W is the depth in front of the camera; this drops labels behind it and keeps the
            // divisions below valid.
            if (clip.W <= cam.Near) continue;
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * height;
            // Label size is in world units, divided by the view height at that depth. Size 0.5 at
            // depth 5 with a half-angle tangent of 0.5 on 720 pixels gives 72.
            float px = label.Size / (clip.W * 2 * cam.TanHalfFovY) * height;
            // Skips text under 4 pixels. Centres up to a full screen outside are kept, because a
            // wide label may still reach into view.
            if (px < 4 || x < -width || x > 2 * width || y < -height || y > 2 * height) continue;
            Vector2 size = text.Measure(label, label.Text, px);
            text.Draw(label, label.Text, new Vector2(x - size.X / 2, y - size.Y / 2), px, ToRl(label.Color), outline: true);
        }
    }

    /// <summary>One build of the lit shader and where its uniforms are.</summary>
    sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightDir, LightColor, Ambient, Camera, FogColor, FogRange, PointPos, PointColor, PointCount, Inflate, FlatColor;

        public LitShader(string fragment, DebugLog log)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) log.Error("The lit shader did not compile; meshes will not draw.");
            ViewProj = Raylib.GetShaderLocation(Shader, "matViewProj");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Camera = Raylib.GetShaderLocation(Shader, "cameraPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            PointPos = Raylib.GetShaderLocation(Shader, "pointPos");
            PointColor = Raylib.GetShaderLocation(Shader, "pointColor");
            PointCount = Raylib.GetShaderLocation(Shader, "pointCount");
            Inflate = Raylib.GetShaderLocation(Shader, "inflate");
            FlatColor = Raylib.GetShaderLocation(Shader, "flatColor");
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and adding 0.5 rounds to nearest: 0.5 becomes 128.
    /// </summary>
    public static RlColor ToRl(PColor c) => new(
        (byte)(MathUtil.Clamp01(c.R) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.B) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (GpuMesh g in primitives.Values) g.Dispose();
        foreach (GpuMesh g in customs.Values) g.Dispose();
        foreach (var e in strandMeshes.Values) e.Mesh.Dispose();
        primitives.Clear();
        customs.Clear();
        strandMeshes.Clear();
        plainLit.Dispose();
        pointLit.Dispose();
    }
}
