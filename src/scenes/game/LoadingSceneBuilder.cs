/*
 * Builds the loading screen's objects in code: a camera and one canvas with two title pictures and
 * a progress bar. Siblings are drawn in the order they are created, so the pictures come first,
 * then the bar's dark back, then the bar itself. Build ends by handing the bar and the pictures to
 * the LoadingScene component through its fields.
 */
using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>"Loading": a loading picture for the screen width and a progress bar while the game scene loads.</summary>
public static class LoadingSceneBuilder
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Index 0 is the portrait picture and index 1 the wide one; LoadingScene receives them by
        // position.
        var pictures = new GameObject[2];
        pictures[0] = Picture(canvas, "LoadImagePortrait", Color.FromHex(0xff8fc7), "TRESS RUN", 120);
        pictures[1] = Picture(canvas, "LoadImageWide", Color.FromHex(0xc77dff), "TRESS  RUN", 90);
        var back = canvas.CreateChild("BarBack").AddComponent<Image>();
        back.Anchor = new Vector2(0.5f, 0.85f);
        back.Size = new Vector2(800, 50);
        back.Color = new Color(0, 0, 0, 0.4f);
        var bar = canvas.CreateChild("ProgressBar").AddComponent<Image>();
        bar.Anchor = new Vector2(0.5f, 0.85f);
        // Ten units smaller than the back each way, which leaves a rim of 5 on every side.
        bar.Size = new Vector2(790, 40);
        bar.Color = Color.White;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var loading = canvas.AddComponent<LoadingScene>();
        loading.progressBar = bar;
        loading.loadImage = pictures;
        canvas.AddComponent<RemoteSetter>();
    }

    static GameObject Picture(GameObject canvas, string name, Color color, string title, float fontSize)
    {
        GameObject go = canvas.CreateChild(name);
        var img = go.AddComponent<Image>();
        img.Stretch = true;
        img.Size = Vector2.Zero;
        img.Color = color;
        img.CornerRadius = 0;
        var t = go.CreateChild("Title").AddComponent<Text>();
        t.Anchor = new Vector2(0.5f, 0.4f);
        t.Size = new Vector2(1000, 200);
        t.Value = title;
        t.FontSize = fontSize;
        // Both pictures start hidden, so neither shows until it is activated.
        go.SetActive(false);
        return go;
    }
}
