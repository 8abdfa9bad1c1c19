using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Lighting;

public class SceneryMeshesTests
{
    [Fact]
    public void A_building_piece_that_looks_one_way_holds_only_faces_that_look_that_way_from_its_start_on()
    {
        var meshes = MissionScenes.Scenery(1);
        using var world = new World();

        int oneWay = 0, triangles = 0, before = 0;
        foreach (var piece in meshes.Buildings)
        {
            triangles += piece.Mesh.TriangleCount;
            if (piece.OneWay is not { } f) continue;
            oneWay++;
            var axis = new Vector3(f.X, f.Y, f.Z);
            var v = piece.Mesh.Vertices;
            var idx = piece.Mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]));
                Assert.True(Vector3.Dot(n, axis) > 0.999f, $"{piece.Name}: a face looks {n}");
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(axis, v[idx[t + k]] + piece.Position) >= f.W - 1e-3f, $"{piece.Name}: a corner lies short of the start");
            }
            // An eye just short of the start sees only backs; one just past it may see a front.
            var r = new GameObject("piece", world).AddComponent<MeshRenderer>();
            r.OneWayFaces = f;
            Assert.True(r.SeesOnlyBacksFrom(axis * (f.W - 0.01f)));
            Assert.False(r.SeesOnlyBacksFrom(axis * (f.W + 0.01f)));
        }
        // The cut keeps every face: the same count as the buildings merged whole.
        foreach (var m in PartMesher.MergeByArea(MissionScenes.Layout(1).StaticParts, MapScenery.MeshCell, "Buildings")) before += m.Mesh.TriangleCount;
        Assert.True(oneWay > 0);
        Assert.Equal(before, triangles);
    }
}
