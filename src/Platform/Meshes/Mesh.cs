using System.Numerics;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Meshes;

/// <summary>Vertices with normals and one or more triangle index lists.</summary>
public sealed class Mesh
{
    private readonly List<int[]> _subMeshes = new();

    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];

    public int SubMeshCount => _subMeshes.Count;

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public void SetTriangles(int[] indices, int subMesh)
    {
        while (_subMeshes.Count <= subMesh) _subMeshes.Add([]);
        _subMeshes[subMesh] = (int[])indices.Clone();
    }
}

public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

public sealed class MeshCollider : Component
{
    public Mesh? SharedMesh { get; set; }
}
