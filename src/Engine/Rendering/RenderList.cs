using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>What the 3D scene of a world draws this frame, as the engine decides it: the drawing cameras by
/// ascending depth, opaque meshes batched by mesh and material, untextured spheres batched by material (for
/// impostors), transparent meshes sorted back to front per camera, and the particle systems and trails. A backend
/// builds one each frame and only submits it, in this order.</summary>
public sealed class RenderList
{
    /// <summary>Groups of at least this many equal meshes go out in one instanced call.</summary>
    public const int InstanceThreshold = 4;

    private readonly bool sphereImpostors;
    // Kept across frames: batches keep the order they were first seen in, so the draw order stays steady.
    private readonly Dictionary<(int Mesh, int Material), MeshBatch> batchByKey = new();
    private readonly List<MeshBatch> batchOrder = new();
    private readonly Dictionary<int, SphereBatch> sphereByMaterial = new();
    private readonly List<SphereBatch> sphereOrder = new();

    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<MeshBatch> opaque = new();
    private readonly List<SphereBatch> spheres = new();
    private readonly List<TransparentItem> transparent = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TrailRenderer> trails = new();

    /// <param name="sphereImpostors">Whether untextured spheres under uniform scale go to <see cref="Spheres"/>
    /// instead of the mesh batches.</param>
    public RenderList(bool sphereImpostors) { this.sphereImpostors = sphereImpostors; }

    /// <summary>Drawing cameras, by ascending depth (equal depths in creation order).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Non-empty opaque batches, in the order each mesh and material pair was first seen.</summary>
    public IReadOnlyList<MeshBatch> Opaque => opaque;
    /// <summary>Non-empty sphere batches, in the order each material was first seen.</summary>
    public IReadOnlyList<SphereBatch> Spheres => spheres;
    public IReadOnlyList<ParticleSystem> Particles => particles;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    /// <summary>Mesh renderers found this frame, before culling.</summary>
    public int RendererCount => renderers.Count;

    /// <summary>Collects and culls the world's scene and batches what is kept.</summary>
    public void Build(World world)
    {
        Collect(world);
        Batch(world.Render);
    }

    private void Collect(World world)
    {
        cameras.Clear(); renderers.Clear(); particles.Clear(); trails.Clear();
        foreach (var o in world.objects)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case MeshRenderer mr when mr.Enabled && !mr.IsDestroyed: renderers.Add(mr); break;
                    case Camera cam when cam.IsDrawing: cameras.Add(cam); break;
                    case ParticleSystem ps when !ps.IsDestroyed && ps.ParticleCount > 0: particles.Add(ps); break;
                    case TrailRenderer tr when tr.IsVisible && tr.PointCount > 0: trails.Add(tr); break;
                }
            }
        }
        // Insertion sort: stable (equal depths keep creation order), in place, and there are only a few cameras.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            for (; j >= 0 && cameras[j].Depth > c.Depth; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = c;
        }
    }

    private void Batch(RenderSettings rs)
    {
        foreach (var b in batchOrder) b.models.Clear();
        foreach (var b in sphereOrder) b.spheres.Clear();
        transparent.Clear();
        // With one camera, skip what lies wholly behind it or beyond where the fog (or the far plane) hides everything.
        bool cull = cameras.Count == 1;
        Vector3 camPos = default, camFwd = default;
        float limit = 0f;
        if (cull)
        {
            var ct = cameras[0].Transform;
            camPos = ct.Position;
            camFwd = ct.Forward;
            limit = ViewLimit(cameras[0], rs);
        }
        foreach (var mr in renderers)
        {
            var mesh = mr.GetComponent<MeshFilter>()?.Mesh;
            var mat = mr.Material;
            if (mesh == null || mat == null || mesh.Indices.Length == 0) continue;
            var model = mr.Transform.LocalToWorldMatrix;
            if (cull && Hidden(mesh, model, camPos, camFwd, limit)) continue;
            if (mat.Transparent) { transparent.Add(new TransparentItem { Model = model, Mesh = mesh, Material = mat }); continue; }
            if (sphereImpostors && mesh.IsSphere && mat.MainTexture == null && TryUniformScale(model, out float scale))
            {
                var (centre, radius) = mesh.Bounds;
                if (!sphereByMaterial.TryGetValue(mat.Id, out var sb))
                {
                    sphereByMaterial[mat.Id] = sb = new SphereBatch { Material = mat };
                    sphereOrder.Add(sb);
                }
                sb.spheres.Add(new Vector4(MathX.TransformPoint(centre, model), radius * scale));
                continue;
            }
            var key = (mesh.Id, mat.Id);
            if (!batchByKey.TryGetValue(key, out var batch))
            {
                batchByKey[key] = batch = new MeshBatch();
                batchOrder.Add(batch);
            }
            batch.Mesh = mesh; batch.Material = mat;
            batch.models.Add(model);
        }
        opaque.Clear();
        foreach (var b in batchOrder) if (b.models.Count > 0) opaque.Add(b);
        spheres.Clear();
        foreach (var b in sphereOrder) if (b.spheres.Count > 0) spheres.Add(b);
    }

    /// <summary>The transparent meshes sorted far to near from this camera. Each call re-sorts the same list, so
    /// call it once per camera in drawing order.</summary>
    public IReadOnlyList<TransparentItem> TransparentFor(Camera cam)
    {
        if (transparent.Count == 0) return transparent;
        var camPos = cam.Transform.Position;
        var span = CollectionsMarshal.AsSpan(transparent);
        for (int i = 0; i < span.Length; i++) span[i].DistanceSquared = Vector3.DistanceSquared(span[i].Model.Translation, camPos);
        transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        return transparent;
    }

    /// <summary>Whether a mesh at this placement is kept when <paramref name="cam"/> is the only camera (the render
    /// benchmark's raw loop draws the same set).</summary>
    public static bool WouldDraw(Mesh mesh, in Matrix4x4 model, Camera cam, RenderSettings rs) =>
        !Hidden(mesh, model, cam.Transform.Position, cam.Transform.Forward, ViewLimit(cam, rs));

    /// <summary>Nothing is seen beyond the far plane, nor beyond the fog's end when there is fog.</summary>
    private static float ViewLimit(Camera cam, RenderSettings rs) => rs.FogEnabled ? MathF.Min(cam.Far, rs.FogEnd) : cam.Far;

    private static bool Hidden(Mesh mesh, in Matrix4x4 model, Vector3 camPos, Vector3 camFwd, float limit)
    {
        var (centre, radius) = mesh.Bounds;
        var d = MathX.TransformPoint(centre, model) - camPos;
        float r = radius * MaxAxisScale(model);
        return Vector3.Dot(d, camFwd) < -r || d.Length() - r > limit;
    }

    private static float MaxAxisScale(in Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>A sphere stays a sphere only under equal scale on all axes.</summary>
    private static bool TryUniformScale(in Matrix4x4 m, out float scale)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        scale = sx;
        float tol = 1e-3f * MathF.Max(sx, 1e-6f);
        return MathF.Abs(sx - sy) <= tol && MathF.Abs(sx - sz) <= tol && sx > 0f;
    }
}
