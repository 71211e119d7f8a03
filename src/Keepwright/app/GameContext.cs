using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App;

/// <summary>
/// What <see cref="GameBoot.Compose"/> built: the host that runs the frame and the registries the game is
/// made of. The models, the design data and the wallet are there once the loader has created them.
/// </summary>
public sealed class GameContext
{
    internal GameContext(EngineHost host, IBackend backend)
    {
        Host = host;
        Backend = backend;
    }

    public EngineHost Host { get; }
    public IBackend Backend { get; }

    /// <summary>Tells the player what became of the save.</summary>
    public ISaveNotice SaveNotice { get; internal set; } = new SaveNoticeLink();

    /// <summary>The economy's links; null until the loader has created the models.</summary>
    public EconomyLinks? Links { get; internal set; }

    /// <summary>The model registry's model of the type, or null.</summary>
    public T? Model<T>() where T : BaseModel => ModelManager.Get<T>();

    /// <summary>The screen registry's screen of the type, or null.</summary>
    public T? Screen<T>() where T : BaseGUI => GameGUI.Get<T>();

    /// <summary>The loaded design data, or null before the loader has read it.</summary>
    public GameBalance? Balance => GameBalance.Current;

    /// <summary>The wallet: the game model's currencies.</summary>
    public GameModel? Wallet => ModelManager.Get<GameModel>();

    /// <summary>Runs the frame loop until the window closes or the frame count is reached.</summary>
    public void Run(int? frames = null, string? screenshot = null) => Host.Run(frames, screenshot);
}
