/*
 * Times two user-interface costs on a headless backend: laying out and drawing a scroll list of
 * 200 rich-text rows, and parsing and wrapping one long text. Setup defines the Coin sprite before
 * building the rows whose markup names it, and collects their labels as they are configured. Both
 * benchmarks reuse these objects between calls and return a count, which gives the measured work a
 * result.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;

namespace Keepwright.Benchmarks;

[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessBackend _backend = null!;
    private VerticalLayoutGroup _list = null!;
    private readonly List<Label> _labels = new();
    private string _richText = string.Empty;
    private readonly List<RichRun> _runs = new();
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Goes up with every rebuild so that a label is not handed the text it already has: row 2
    /// shows 75 in the first round and 76 in the next.
    /// </summary>
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        UiSystem.ResetAll();
        SpriteAtlas.ResetShared();
        SpriteAtlas.Shared.Define("Coin", 32, 32, img => img.FillRect(new Rect(0, 0, 32, 32), Color.White));
        _backend = new HeadlessBackend();
        _backend.OpenWindow(540, 1170, "bench");
        Screen.SetSize(540, 1170);
        var canvas = UiBuilder.Canvas("bench");
        canvas.AddChild("list").Stretch(40).ScrollView(content =>
        {
            for (int i = 0; i < 200; i++)
                content.AddChild($"row{i}").Size(0, 120).Image(new Color(0.2f, 0.2f, 0.3f))
                    .Child("text", t => t.Stretch(10).Label($"<sprite name=Coin> <color=#E02D2D>{i * 37}</color> / {i * 100} <b>gold</b>", 40,
                        configure: l => _labels.Add(l)));
        }, spacing: 8).Get(out ScrollView scroll);
        _list = scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;

        var sb = new StringBuilder();
        // Whole sentences of 118 characters are added until the text passes 500; five make 590,
        // and the cut below brings it to exactly 500.
        while (sb.Length < 500)
            sb.Append("Gather <color=#E02D2D>wood</color> and <b>stone</b> <sprite name=Coin> to raise the <size=48>keep</size> of the town. ");
        _richText = sb.ToString(0, 500);
    }

    [Benchmark(Description = "200 rich-text rows: layout rebuild and draw list")]
    public int RebuildAndDrawList()
    {
        // change every row so both the labels and the list really lay out again
        _round++;
        for (int i = 0; i < _labels.Count; i++) _labels[i].Text = $"<sprite name=Coin> <color=#E02D2D>{i * 37 + _round}</color> / {i * 100} <b>gold</b>";
        // The rebuild comes after the text changes and before drawing, so its cost falls inside
        // the measurement.
        _list.RebuildNow();
        _backend.BeginFrame(Color.Black);
        UiSystem.DrawScreen(_backend);
        _backend.EndFrame();
        return _backend.DrawList.Count;
    }

    [Benchmark(Description = "parse and wrap 500 characters of rich text")]
    public int ParseAndWrap()
    {
        // Build reads the runs that Parse has just written for the same string, so the order
        // matters and both must get the same text.
        RichText.Parse(_richText, _runs);
        _layout.Build(_richText, _runs, UiFont.Regular, 36f, 1f, FixedAdvanceFontMetrics.Instance, new Rect(0, 0, 1000, 2000), true,
            Alignment.TopLeft, _ => 1f);
        return _layout.Items.Count;
    }
}
