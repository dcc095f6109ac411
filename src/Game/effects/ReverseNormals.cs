using PetalSalon.Platform.Meshes;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>Turns the object's mesh inside out (normals negated, triangles wound the other way) and hands it to its collider.</summary>
public class ReverseNormals : Component
{
    protected override void OnStart()
    {
        var filter = Object.Get<MeshFilter>();
        if (filter?.Mesh is { } mesh)
        {
            var normals = mesh.Normals;
            for (var i = 0; i < normals.Length; i++) normals[i] = -normals[i];
            mesh.Normals = normals;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var triangles = mesh.GetTriangles(s);
                for (var i = 0; i + 2 < triangles.Length; i += 3) (triangles[i], triangles[i + 1]) = (triangles[i + 1], triangles[i]);
                mesh.SetTriangles(triangles, s);
            }
        }
        Object.Require<MeshCollider>().SharedMesh = Object.Require<MeshFilter>().Mesh;
    }
}
