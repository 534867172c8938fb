/*
 * Draws the bench tower with direct Raylib calls, as a yardstick for the engine's renderer. The
 * constructor needs an open window: it compiles the shader, sets the uniforms that stay fixed,
 * uploads the meshes and prepares the merged rings. The shorter Frame overloads lead to the last
 * one, which draws sky, rings, pole, ball and overlay in that order. One material serves all the
 * draws, so its colour and the stripe uniform are set before each mesh. Dispose must run while the
 * window is still open.
 */
using System.Numerics;
using Quorvane.Engine.Raylib.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Quorvane.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The reference: the same meshes drawn with the same shader straight through Raylib-cs, no engine, no culling.
/// Either every segment on its own (500 draws) or each ring merged per material beforehand.
/// </summary>
internal sealed unsafe class BareRaylibLoop : IDisposable
{
    private readonly BenchTower _tower;
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly RlMesh _segment, _pole, _ball;
    /// <summary>
    /// Indexed by ring. The vertices are in the ring's own space, plain meshes before striped ones,
    /// and each entry carries the colour and pattern its draw needs.
    /// </summary>
    private readonly List<(RlMesh Mesh, RlColor Color, bool Striped)>[] _merged = new List<(RlMesh, RlColor, bool)>[BenchTower.Rings];
    private readonly int _viewPos;
    private readonly int _pattern;

    public BareRaylibLoop(BenchTower tower)
    {
        _tower = tower;
        _shader = LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.LitFragment);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _pattern = GetShaderLocation(_shader, "pattern");
        // A shader program keeps its uniform values between draws, so the light, sky, fog and
        // viewport are written once here and cost nothing in a frame.
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "skyTop"), new Vector3(BenchTower.SkyTop.R, BenchTower.SkyTop.G, BenchTower.SkyTop.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "skyBottom"), new Vector3(BenchTower.SkyBottom.R, BenchTower.SkyBottom.G, BenchTower.SkyBottom.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "fogRange"), new Vector2(16f, 42f), ShaderUniformDataType.Vec2);
        // The height is read once, so the loop expects the window to keep the size it had at
        // construction.
        SetShaderValue(_shader, GetShaderLocation(_shader, "viewportY"), new Vector2(0, GetRenderHeight()), ShaderUniformDataType.Vec2);
        _segment = Upload(tower.Segment);
        _pole = Upload(tower.Pole);
        _ball = Upload(tower.Ball);
        for (var r = 0; r < BenchTower.Rings; r++)
        {
            _merged[r] = new List<(RlMesh, RlColor, bool)>();
            // Colour and pattern are set per draw, so plain and hazard segments can't share a
            // mesh. Ring 1 gives 8 plain and 2 hazard parts, hence two groups.
            foreach (var hazard in new[] { false, true })
            {
                var parts = new List<(EngineMesh, Matrix4x4)>();
                for (var s = 0; s < BenchTower.Segments; s++)
                {
                    if (BenchTower.IsHazard(r, s) == hazard)
                    {
                        // Only the segment's place within its ring is baked in. The ring's turn
                        // and height are applied at draw time, so the tower can rotate without
                        // merging again.
                        parts.Add((tower.Segment, BenchTower.SegmentMatrix(s)));
                    }
                }

                // Ring 0 has no hazards, so its second pass finds no parts and adds no mesh.
                if (parts.Count > 0)
                {
                    var colour = RaylibColors.ToRaylib(hazard ? tower.Hazard.Color : tower.Plain.Color);
                    foreach (var m in Quorvane.Engine.Rendering.MeshFactory.Combine(parts))
                    {
                        _merged[r].Add((Upload(m), colour, hazard));
                    }
                }
            }
        }
    }

    /// <summary>Rings whose bounds the camera sees; the "culled" variant draws only these, as our renderer does.</summary>
    public bool[] InView { get; } = Enumerable.Repeat(true, BenchTower.Rings).ToArray();

    /// <summary>
    /// InView matters only when culled is true. It starts all true, so a caller who never fills it
    /// gets every ring drawn.
    /// </summary>
    public void Frame(float towerDegrees, bool merged, bool culled = false) => Frame(towerDegrees, merged, culled, post: null);

    /// <summary>With <paramref name="post"/>, the frame is drawn into its texture and then to the screen through it.</summary>
    public void Frame(float towerDegrees, bool merged, bool culled, PostPass? post) => Frame(towerDegrees, merged, culled, post, overlay: null);

    /// <summary>As above, with <paramref name="overlay"/> drawn over the 3D scene (an interface) before the frame ends.</summary>
    public void Frame(float towerDegrees, bool merged, bool culled, PostPass? post, Action? overlay)
    {
        // The post pass takes over both ends of the frame: its Begin stands in for BeginDrawing
        // here, and its End for EndDrawing below.
        if (post is null)
        {
            BeginDrawing();
        }
        else
        {
            post.Begin();
        }

        ClearBackground(RlColor.Black);
        // Drawn before the 3D mode begins, so the gradient lies behind the whole scene.
        DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), RaylibColors.ToRaylib(BenchTower.SkyTop), RaylibColors.ToRaylib(BenchTower.SkyBottom));
        var camera = new Camera3D(BenchTower.CameraPosition, BenchTower.CameraTarget, Vector3.UnitY, BenchTower.FieldOfView, CameraProjection.Perspective);
        BeginMode3D(camera);
        SetShaderValue(_shader, _viewPos, BenchTower.CameraPosition, ShaderUniformDataType.Vec3);
        for (var r = 0; r < BenchTower.Rings; r++)
        {
            if (culled && !InView[r])
            {
                continue;
            }

            var ring = BenchTower.RingMatrix(r, towerDegrees);
            if (merged)
            {
                foreach (var (mesh, colour, striped) in _merged[r])
                {
                    // The uniform is read when the mesh is drawn, so it has to be set first.
                    Stripes(striped);
                    _material.Maps[(int)MaterialMapIndex.Diffuse].Color = colour;
                    // System.Numerics keeps the translation in the last row, while Raylib expects
                    // it in the last column, hence the transpose.
                    DrawMesh(mesh, _material, Matrix4x4.Transpose(ring));
                }

                // Leaves the pattern off for what follows; the pole and ball are drawn without
                // setting it themselves.
                Stripes(false);

                continue;
            }

            for (var s = 0; s < BenchTower.Segments; s++)
            {
                Stripes(BenchTower.IsHazard(r, s));
                // With row vectors the left matrix applies first: the segment turns to its place
                // in the ring, then the ring turns and moves down.
                Draw(_segment, BenchTower.IsHazard(r, s) ? _tower.Hazard.Color : _tower.Plain.Color, BenchTower.SegmentMatrix(s) * ring);
            }

            Stripes(false);
        }

        // The pole after the rings, as our renderer draws it: what the rings hide of it is never shaded.
        Draw(_pole, _tower.PoleMaterial.Color, Matrix4x4.CreateFromQuaternion(Quorvane.Engine.Core.MathUtil.Yaw(towerDegrees)) * Matrix4x4.CreateTranslation(BenchTower.PolePosition));
        Draw(_ball, _tower.BallMaterial.Color, Matrix4x4.CreateTranslation(BenchTower.BallPosition));
        EndMode3D();
        // Runs after the 3D mode has ended, so the overlay draws in screen coordinates, and before
        // the frame is closed, so its cost counts in the frame.
        overlay?.Invoke();
        if (post is null)
        {
            EndDrawing();
        }
        else
        {
            post.End();
        }
    }

    public void Dispose()
    {
        UnloadMesh(_segment);
        UnloadMesh(_pole);
        UnloadMesh(_ball);
        foreach (var ring in _merged)
        {
            foreach (var (mesh, _, _) in ring)
            {
                UnloadMesh(mesh);
            }
        }

        // Raylib's UnloadMaterial also unloads the material's shader, so there is no separate call
        // for _shader; adding one would free it twice.
        UnloadMaterial(_material);
    }

    // The hazard's stripes, as our renderer sets them: one uniform write where the pattern changes.
    private bool _striped;

    /// <summary>
    /// Writes the uniform only on a change, starting from false to match the zero a new program's
    /// uniforms hold. Ring 1 has hazards at segments 1 and 8, so drawing it segment by segment
    /// takes four writes; merged, it takes two.
    /// </summary>
    private void Stripes(bool on)
    {
        if (on != _striped)
        {
            _striped = on;
            SetShaderValue(_shader, _pattern, on ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Overwrites the shared material's colour, which is good for this draw only; the next draw
    /// must set its own.
    /// </summary>
    private void Draw(RlMesh mesh, Quorvane.Engine.Core.Color colour, Matrix4x4 world)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibColors.ToRaylib(colour);
        DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// The counts given to the constructor size the buffers, so allocation comes before the copies.
    /// Indices are 16-bit, which limits a mesh to 65,536 vertices. UploadMesh writes the GPU
    /// handles into m, so m is returned only afterwards.
    /// </summary>
    private static RlMesh Upload(EngineMesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        mesh.Vertices.CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(m.NormalsAs<Vector3>());
        mesh.Indices.CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return m;
    }
}
