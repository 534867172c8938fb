/*
 * Draws a render queue into part of the framebuffer. Draw sends the frame's camera, sky, light and
 * fog values to both shader programs, swaps in the queue's matrices, runs the passes, then puts
 * back the projection, an identity model-view and the full viewport. Meshes are submitted one by
 * one through a Program, while sprites, trails and particles are written as world-space quads into
 * rlgl's batch, which uses whatever state is current when it is flushed. Flushes and state changes
 * therefore have to keep their order. Construction, drawing and disposal all need the window's
 * OpenGL context.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Quorvane.Engine.Core.Color;
using RlMaterial = Raylib_cs.Material;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// The 3D pass into the canvas rectangle: solid meshes with the lit or unlit program, particle cubes, then blended
/// meshes, sprites, trails and fading particles with depth test on and depth writes off.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Lifts sprites off the surface they lie on, against z-fighting.
    private const float SpriteLift = 0.006f;

    private readonly GpuMeshCache _meshes = new();
    private readonly DecalAtlas _decals = new();
    private readonly Program _lit;
    private readonly Program _unlit;

    public SceneRenderer()
    {
        _lit = new Program(ShaderSources.LitFragment);
        _unlit = new Program(ShaderSources.UnlitFragment);
    }

    /// <summary>DrawMesh calls of the last frame.</summary>
    public int MeshDraws { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>
    /// The queue must already hold its settings and camera; neither is checked for null here. The
    /// rectangle is in framebuffer pixels with Y counted from the top.
    /// </summary>
    public void Draw(RenderQueue queue, (int X, int Y, int Width, int Height) rect, int framebufferWidth, int framebufferHeight)
    {
        var settings = queue.Settings!;
        var camera = queue.Camera!;
        var top = RaylibColors.ToVector3(settings.SkyTop(camera));
        var bottom = RaylibColors.ToVector3(settings.SkyBottom(camera));
        // OpenGL counts viewport rows from the bottom, so the rectangle is flipped: with a
        // framebuffer 1080 high, a rectangle at Y 100 and 800 high starts at 1080 - 100 - 800 =
        // 180.
        var glY = framebufferHeight - rect.Y - rect.Height;
        // With fog off both ends are zero; the shaders apply fog only when the end is greater than
        // the start, so this pair turns it off without another uniform.
        var fog = settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        // The last pair lets the fragment shader turn gl_FragCoord.y into a 0 to 1 height within
        // the rectangle, so it must use the flipped Y that the viewport gets.
        _lit.SetFrame(queue.CameraPosition, settings.LightDirection, top, bottom, fog, new Vector2(glY, rect.Height));
        _unlit.SetFrame(queue.CameraPosition, settings.LightDirection, top, bottom, fog, new Vector2(glY, rect.Height));

        // Quads batched before this call belong to the previous matrices and viewport, so they are
        // flushed before either changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(rect.X, glY, rect.Width, rect.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics builds matrices for row vectors and raylib expects them for column
        // vectors, hence the transpose here, for the view and for each mesh's world matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(queue.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(queue.View));
        Rlgl.EnableDepthTest();
        MeshDraws = 0;

        foreach (ref readonly var c in queue.Opaque)
        {
            DrawMesh(c);
        }

        Rlgl.DisableBackfaceCulling();
        DrawParticles(queue, settings.LightDirection, fading: false);
        // The quads are only drawn at this flush, so it has to come before culling returns and
        // before depth writes go off; otherwise solid particles would be drawn with the blended
        // passes' state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Blended surfaces are still hidden by solid ones but leave no depth of their own, so one
        // does not cut out another drawn after it; among themselves the drawing order decides the
        // result.
        Rlgl.DisableDepthMask();
        foreach (ref readonly var c in queue.Transparent)
        {
            DrawMesh(c);
        }

        Rlgl.DisableBackfaceCulling();
        DrawSprites(queue);
        DrawTrails(queue);
        DrawParticles(queue, settings.LightDirection, fading: true);
        // Flushes sprites, trails and fading particles while depth writes and culling are still
        // off; restoring the state first would change how they are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        // Pairs with the PushMatrix above, which saved the caller's projection. The model-view was
        // not pushed, so it goes back to identity instead.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _decals.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
    }

    /// <summary>
    /// Draws at once rather than through the batch. An empty mesh returns early, so it is neither
    /// looked up in the cache nor counted.
    /// </summary>
    private void DrawMesh(in DrawCommand c)
    {
        if (c.Mesh.VertexCount == 0)
        {
            return;
        }

        var program = c.Material.Shader == ShaderKind.Lit ? _lit : _unlit;
        program.SetPattern(c.Material.Pattern);
        var material = program.Material;
        // The material is a struct copy, but Maps is a pointer, so this writes the program's
        // shared map. The colour stays there until the next mesh overwrites it, which is why it is
        // set for each draw.
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibColors.ToRaylib(c.Material.Color);
        Raylib_cs.Raylib.DrawMesh(_meshes.Get(c.Mesh), material, Matrix4x4.Transpose(c.World));
        MeshDraws++;
    }

    private void DrawSprites(RenderQueue queue)
    {
        var sprites = queue.Sprites;
        if (sprites.IsEmpty)
        {
            return;
        }

        Rlgl.SetTexture(_decals.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var s in sprites)
        {
            var m = s.World;
            // Normalising after the transform keeps the lift at SpriteLift world units whatever
            // the scale: a Y scale of 10 gives (0, 10, 0), then (0, 1, 0), then (0, 0.006, 0).
            var lift = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)) * SpriteLift;
            var uv = _decals.Uv(s.Sprite.Shape);
            var col = RaylibColors.ToRaylib(s.Sprite.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // The sprite is a unit square in its local XZ plane. The corners run round its edge,
            // with uv.X and uv.Y at the negative corner and uv.Z and uv.W at the positive one.
            Corner(m, -0.5f, -0.5f, lift, uv.X, uv.Y);
            Corner(m, -0.5f, 0.5f, lift, uv.X, uv.W);
            Corner(m, 0.5f, 0.5f, lift, uv.Z, uv.W);
            Corner(m, 0.5f, -0.5f, lift, uv.Z, uv.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(in Matrix4x4 m, float x, float z, Vector3 lift, float u, float v)
        {
            var p = Vector3.Transform(new Vector3(x, 0, z), m) + lift;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private static void DrawTrails(RenderQueue queue)
    {
        var trails = queue.Trails;
        if (trails.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var eye = queue.CameraPosition;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var colour = trail.SharedMaterial?.Color ?? EngineColor.White;
            var n = trail.PointCount;
            // The floor keeps the age division below finite when a trail's time is zero.
            var life = MathF.Max(trail.Time, 1e-4f);
            Vector3 prevLeft = default, prevRight = default;
            byte prevAlpha = 0;
            for (var i = 0; i < n; i++)
            {
                var p = trail.GetPosition(i);
                // Direction from the next point to the previous one, clamped at the ends: with
                // five points, index 2 uses points 1 and 3, and index 0 uses points 0 and 1.
                var along = trail.GetPosition(Math.Max(i - 1, 0)) - trail.GetPosition(Math.Min(i + 1, n - 1));
                var side = Vector3.Cross(along, eye - p);
                // The cross product turns the ribbon's width toward the eye. It vanishes when
                // neighbouring points coincide or the trail is seen end on, and normalising it
                // would then give NaN, so a fixed axis steps in.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                var age = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
                // Width runs linearly from Width at age 0 to EndWidth at age 1: from 0.4 to 0, age
                // 0.5 gives 0.2, so 0.1 to each side.
                var half = (trail.Width + (trail.EndWidth - trail.Width) * age) * 0.5f;
                var left = p - side * half;
                var right = p + side * half;
                var alpha = RaylibColors.ToByte(colour.A * (1 - age));
                // The first point only fills the prev values, so n points give n - 1 quads and a
                // single point draws nothing. Each quad reuses the previous edge and alpha, which
                // leaves no gap or step between segments.
                if (i > 0)
                {
                    Rlgl.Color4ub(RaylibColors.ToByte(colour.R), RaylibColors.ToByte(colour.G), RaylibColors.ToByte(colour.B), prevAlpha);
                    Rlgl.Vertex3f(prevLeft.X, prevLeft.Y, prevLeft.Z);
                    Rlgl.Vertex3f(prevRight.X, prevRight.Y, prevRight.Z);
                    Rlgl.Color4ub(RaylibColors.ToByte(colour.R), RaylibColors.ToByte(colour.G), RaylibColors.ToByte(colour.B), alpha);
                    Rlgl.Vertex3f(right.X, right.Y, right.Z);
                    Rlgl.Vertex3f(left.X, left.Y, left.Z);
                }

                prevLeft = left;
                prevRight = right;
                prevAlpha = alpha;
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// Runs twice a frame, and fading selects the systems whose FadeOut matches, so each system is
    /// drawn in just one of the two passes.
    /// </summary>
    private void DrawParticles(RenderQueue queue, Vector3 lightDir, bool fading)
    {
        var systems = queue.ParticleSystems;
        var started = false;
        var toLight = -lightDir;
        // The inverted view is the camera's world matrix, whose first two rows are its right and
        // up axes; quad particles are spanned by these to face the screen.
        Matrix4x4.Invert(queue.View, out var cameraWorld);
        var camRight = new Vector3(cameraWorld.M11, cameraWorld.M12, cameraWorld.M13);
        var camUp = new Vector3(cameraWorld.M21, cameraWorld.M22, cameraWorld.M23);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.FadeOut != fading)
            {
                continue;
            }

            // The batch is opened at the first matching system, so a pass without one touches no
            // texture or draw mode, and End below runs only if Begin did.
            if (!started)
            {
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                started = true;
            }

            var colour = system.SharedMaterial?.Color ?? EngineColor.White;
            foreach (ref readonly var p in system.Particles)
            {
                if (p.Size <= 0)
                {
                    continue;
                }

                var alpha = colour.A * p.Alpha;
                if (system.Shape == ParticleShape.Quad)
                {
                    Face(p.Position, camRight * (p.Size / 2), camUp * (p.Size / 2), colour, p.Tint, alpha);
                    continue;
                }

                // CreateFromAxisAngle expects a unit-length SpinAxis; any other length would
                // distort the cube.
                var q = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinAngle);
                var h = p.Size / 2;
                var ax = Vector3.Transform(Vector3.UnitX, q) * h;
                var ay = Vector3.Transform(Vector3.UnitY, q) * h;
                var az = Vector3.Transform(Vector3.UnitZ, q) * h;
                // In each of the six calls the cross product of the two spanning axes points along
                // the face's offset, so all faces wind the same way seen from outside. Keep that
                // order when editing.
                CubeFace(p.Position, ax, ay, az, toLight, colour, p.Tint, alpha);
                CubeFace(p.Position, -ax, az, ay, toLight, colour, p.Tint, alpha);
                CubeFace(p.Position, ay, az, ax, toLight, colour, p.Tint, alpha);
                CubeFace(p.Position, -ay, ax, az, toLight, colour, p.Tint, alpha);
                CubeFace(p.Position, az, ax, ay, toLight, colour, p.Tint, alpha);
                CubeFace(p.Position, -az, ay, ax, toLight, colour, p.Tint, alpha);
            }
        }

        if (started)
        {
            Rlgl.End();
        }
    }

    // A cube face: centre offset n (half size along the face normal), spanned by u and v; shaded on the CPU like the lit program.
    private static void CubeFace(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, Vector3 toLight, EngineColor colour, float tint, float alpha)
    {
        var normal = Vector3.Normalize(n);
        // With toLight at (0, 1, 0), a face looking up gets 0.42 + 0.18 + 0.55 = 1.15 and one
        // looking down 0.42. toLight is not normalised here, so its length scales the last term.
        var light = 0.42f + 0.18f * (0.5f + 0.5f * normal.Y) + 0.55f * MathF.Max(Vector3.Dot(normal, toLight), 0f);
        Face(centre + n, u, v, colour, tint * light, alpha);
    }

    /// <summary>
    /// Emits one evenly coloured quad; u and v are half extents and the corners go round the edge.
    /// The caller must have begun Quads mode.
    /// </summary>
    private static void Face(Vector3 c, Vector3 u, Vector3 v, EngineColor colour, float shade, float alpha)
    {
        Rlgl.Color4ub(RaylibColors.ToByte(colour.R * shade), RaylibColors.ToByte(colour.G * shade), RaylibColors.ToByte(colour.B * shade), RaylibColors.ToByte(alpha));
        var a = c - u - v;
        var b = c + u - v;
        var d = c + u + v;
        var e = c - u + v;
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    /// <summary>One GLSL program and the raylib material that draws with it.</summary>
    private sealed class Program : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _viewPos, _lightDir, _skyTop, _skyBottom, _fogRange, _viewportY, _pattern;

        // The pattern last set: most draws in a row share it, and each uniform write costs a call into GL.
        private SurfacePattern _setPattern;

        public Program(string fragment)
        {
            _shader = LoadShaderFromMemory(ShaderSources.Vertex, fragment);
            // Stops construction here, so no later code draws with an unusable shader.
            if (!IsShaderValid(_shader))
            {
                throw new InvalidOperationException("The 3D shader did not compile; see the raylib lines in the log.");
            }

            _viewPos = GetShaderLocation(_shader, "viewPos");
            _lightDir = GetShaderLocation(_shader, "lightDir");
            _skyTop = GetShaderLocation(_shader, "skyTop");
            _skyBottom = GetShaderLocation(_shader, "skyBottom");
            _fogRange = GetShaderLocation(_shader, "fogRange");
            _viewportY = GetShaderLocation(_shader, "viewportY");
            _pattern = GetShaderLocation(_shader, "pattern");
            Material = LoadMaterialDefault();
            // Material is a struct behind a property, so its shader can only be changed on a copy
            // that is then stored back.
            var m = Material;
            m.Shader = _shader;
            Material = m;
        }

        public RlMaterial Material { get; }

        public void SetFrame(Vector3 eye, Vector3 lightDir, Vector3 top, Vector3 bottom, Vector2 fog, Vector2 viewportY)
        {
            Set(_viewPos, eye, ShaderUniformDataType.Vec3);
            Set(_lightDir, lightDir, ShaderUniformDataType.Vec3);
            Set(_skyTop, top, ShaderUniformDataType.Vec3);
            Set(_skyBottom, bottom, ShaderUniformDataType.Vec3);
            Set(_fogRange, fog, ShaderUniformDataType.Vec2);
            Set(_viewportY, viewportY, ShaderUniformDataType.Vec2);
        }

        public void SetPattern(SurfacePattern pattern)
        {
            if (pattern != _setPattern)
            {
                _setPattern = pattern;
                // Every pattern other than None sends 1, which the lit shader tests against 0.5.
                Set(_pattern, pattern == SurfacePattern.None ? 0f : 1f, ShaderUniformDataType.Float);
            }
        }

        // Unloading the material frees its maps and its (non-default) shader too.
        public void Dispose() => UnloadMaterial(Material);

        private void Set<T>(int loc, T value, ShaderUniformDataType type)
            where T : unmanaged
        {
            // A location is -1 when the program has no such active uniform, as with lightDir and
            // pattern in the unlit one, so SetFrame and SetPattern can serve both programs. The
            // type passed must match T's layout.
            if (loc >= 0)
            {
                SetShaderValue(_shader, loc, value, type);
            }
        }
    }
}
