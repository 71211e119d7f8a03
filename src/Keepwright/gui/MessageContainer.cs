using Keepwright.State;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// The toast layer. <see cref="Show"/> puts a new toast at the bottom of the area and pushes the shown
/// ones up, 100 units apart; the layer is visible while a toast is on screen. It is never opened.
/// </summary>
public class MessageContainer : ScreenSpaceGUI, IToastLayer
{
    public const int SORTING_ORDER = 60;
    public const int POOL_SIZE = 30;
    public const float STACK_STEP = 100f;

    public Transform? _container;
    public MessageUI? _messageTemplate;
    public readonly List<MessageUI> _messages = new();

    public MessageContainer()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
    }

    /// <summary>Raised for each toast shown (the sound of a refusal listens).</summary>
    public static event Action? Shown;

    /// <summary>The toasts on screen, oldest first.</summary>
    public IReadOnlyList<MessageUI> Messages => _messages;

    public override void Init()
    {
        if (!IsNotInitialized) return;
        _messageTemplate?.SceneObject.SetActive(false);
        Pool.Spawn<MessageUI>(POOL_SIZE);
        base.Init();
        SceneObject.SetActive(true);
    }

    /// <summary>Shows an already localized text; an empty one is shown like any other.</summary>
    public void Show(string text)
    {
        SceneObject.SetActive(true);
        int n = _messages.Count;
        for (int i = 0; i < n; i++) _messages[i].Move((n - i) * STACK_STEP);
        var toast = Pool.Pop<MessageUI>(_container ?? transform, true);
        if (toast == null) return;
        toast.SetParams(text, _messageTemplate?.RectTransform)
            .AddCallback(() => RemoveBubble(toast))
            .Play();
        _messages.Add(toast);
        Shown?.Invoke();
    }

    /// <summary>Shows the toast on the layer the registry finds; without one the text still reaches the log.</summary>
    public static void ShowToast(string text)
    {
        var layer = GameGUI.Get<MessageContainer>();
        if (layer != null) layer.Show(text);
        else Keepwright.Engine.Platform.Log.Info($"Toast: {text}");
    }

    private void RemoveBubble(MessageUI bubble)
    {
        bubble.Free();
        _messages.Remove(bubble);
        Pool.PushToPool(bubble);
        if (_messages.Count == 0) SceneObject.SetActive(false);
    }

    /// <summary>The layer: a stretched window whose toast area sits at the lower third of the screen.</summary>
    public static MessageContainer Build(SceneObject? parent = null)
    {
        MessageUI? template = null;
        UiNode? area = null;
        var window = WindowBuilder<MessageContainer>.Create("MessageContainer", SORTING_ORDER, parent)
            .Content((panel, _) =>
            {
                // toasts pass taps through to what lies under them
                panel.Object.Parent!.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
                area = panel.AddChild("Container").Anchor(0.5f, 1f / 3f).Pivot(0.5f, 0.5f).Size(MessageUI.WIDTH, MessageUI.HEIGHT);
                template = MessageUI.Build();
                template.SceneObject.Name = "MessageTemplate";
                template.SceneObject.SetParent(area.Object, false);
            })
            .Build();
        window._container = area!.Rect;
        window._messageTemplate = template;
        return window;
    }
}
