/*
 * Draws a thin status strip along the bottom of the screen for developers. Build creates it
 * hidden, and Init opens it when one of the developer switches is on. From then on UpdateMe
 * rebuilds the line from the game data and from OtherInfo, which other code sets. UpdateParent can
 * move the strip next to another screen.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The developer overlay: one line with the meta flags, the act and a free text (the loader's state, the
/// tutorial's step). It stays out of the window queue and opens itself only in a developer build.
/// </summary>
public class MetaDevUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 120;

    public Label? _debugInfo;

    /// <summary>
    /// The same four flags are passed again in Build, so keep both places in step.
    /// </summary>
    public MetaDevUI()
    {
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
        _updatable = true;
    }

    /// <summary>
    /// Only stored here; it reaches the label at the next UpdateMe.
    /// </summary>
    public virtual string OtherInfo { get; set; } = string.Empty;

    public string Text => _debugInfo?.Text ?? string.Empty;

    public override void Init()
    {
        if (!IsNotInitialized) return;
        // The base must be initialised before Open is called below.
        base.Init();
#pragma warning disable CS0162 // the switches are constants of the build
        if (DevFlags.SHOW_DEV_UI || DevFlags.DEV_BUILD) Open();
#pragma warning restore CS0162
    }

    /// <summary>Moves the overlay beside the given screen (the loading screen while the game loads).</summary>
    public virtual MetaDevUI UpdateParent(ScreenSpaceGUI asThis)
    {
        if (IsNotInitialized) Init();
        var parent = asThis.SceneObject.Parent;
        // Skipped when the screen has no parent or the overlay is already there, so repeated calls
        // change nothing.
        if (parent != null && SceneObject.Parent != parent) SceneObject.SetParent(parent, false);
        return this;
    }

    public override void UpdateMe(float deltaTime)
    {
        var data = ModelManager.Get<GameData>();
        string s = data != null
            ? string.Format(CultureInfo.InvariantCulture, "meta: {0}; Act: {1}", data.Flags, data.CurrentAct)
            : string.Empty;
        string text;
        // Each half may be missing. With OtherInfo "step 3" and no game data the line is "Info:
        // step 3"; with act 2 it ends in "Act: 2, info: step 3"; with neither it is empty.
        if (s.Length == 0) text = string.IsNullOrEmpty(OtherInfo) ? string.Empty : "Info: " + OtherInfo;
        else text = string.IsNullOrEmpty(OtherInfo) ? s : s + ", info: " + OtherInfo;
        if (_debugInfo != null) _debugInfo.Text = text;
    }

    public static MetaDevUI Build(SceneObject? parent)
    {
        var overlay = WindowBuilder<MetaDevUI>.Create(nameof(MetaDevUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, updatable: true)
            .Content((panel, w) =>
            {
                // Takes no raycasts, so the strip does not block presses on what lies under it.
                var strip = panel.AddChild("Strip").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, 64f)
                    .Image(new Color(0f, 0f, 0f, 0.55f), configure: i => i.RaycastTarget = false);
                w._debugInfo = strip.AddChild("Text").Stretch(8f).Label(string.Empty, 30f, Color.White, Alignment.MiddleLeft, l =>
                {
                    l.WordWrap = false;
                    l.AutoSize = true;
                    l.MinFontSize = 14f;
                }).Object.GetComponent<Label>();
            })
            .Build();
        overlay.SceneObject.SetActive(false);
        return overlay;
    }
}
