using System.Numerics;

namespace TressRun.Platform.Tests;

public sealed class RenderRegistryTests
{
    /// <summary>
    /// The drawn list holds each live mesh renderer once, in the order they went live, through
    /// objects switched off and on, renderers disabled and destroyed, and a renderer switched off
    /// and on again between two reads.
    /// </summary>
    [Fact]
    public void The_mesh_list_keeps_the_live_renderers_in_the_order_they_went_live()
    {
        using var host = new HeadlessHost();
        var objects = new GameObject[5];
        var renderers = new MeshRenderer[5];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new GameObject("m" + i);
            renderers[i] = objects[i].AddComponent<MeshRenderer>();
        }
        List<MeshRenderer> Drawn() => [.. host.Engine.Render.Meshes];
        MeshRenderer[] R(params int[] i) => [.. i.Select(k => renderers[k])];

        Assert.Equal(R(0, 1, 2, 3, 4), Drawn());
        objects[1].SetActive(false);
        renderers[3].Enabled = false;
        Assert.Equal(R(0, 2, 4), Drawn());
        objects[1].SetActive(true);
        Assert.Equal(R(0, 2, 4, 1), Drawn());
        // Off and on again before the list is read: once, at the end.
        objects[2].SetActive(false);
        objects[2].SetActive(true);
        renderers[3].Enabled = true;
        Component.DestroyImmediate(objects[0]);
        Assert.Equal(R(4, 1, 2, 3), Drawn());
        // Going live twice adds it once.
        renderers[4].Enabled = true;
        objects[4].SetActive(true);
        Assert.Equal(R(4, 1, 2, 3), Drawn());
    }
}

public sealed class MeshTests
{
    /// <summary>A mesh given its data on first use fills it once, at the first read of any of it, and data set before then wins.</summary>
    [Fact]
    public void A_mesh_filled_on_first_use_fills_once_when_first_read()
    {
        int fills = 0;
        var mesh = new Mesh("later", MeshShape.Custom);
        mesh.SetDataOnFirstUse(m => { fills++; m.SetData([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]); });
        Assert.Equal(0, fills);
        int version = mesh.Version;
        Assert.Equal(1, fills);
        Assert.Equal(3, mesh.Vertices.Length);
        Assert.Equal([0, 1, 2], mesh.Indices);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(1, fills);

        var replaced = new Mesh("replaced", MeshShape.Custom);
        replaced.SetDataOnFirstUse(_ => fills++);
        replaced.SetData([Vector3.Zero], [Vector3.UnitY], []);
        Assert.Single(replaced.Vertices);
        Assert.Equal(1, fills);
    }
}
