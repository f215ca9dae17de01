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
