using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App;

// The real answers behind the interfaces the lower layers declare; the composition root hands them in.

/// <summary>The screen registry, as the game model uses it.</summary>
internal sealed class GameGuiLink : IGameGUI
{
    public Engine.Scene.Transform? MetaSceneUIRoot => GameGUI.MetaSceneUIRoot;
    public void UpdateLocalization() => GameGUI.UpdateLocalization();
    public void EmulateLoading(float time) => GameGUI.EmulateLoading(time);
    public T? Find<T>() where T : class => GameGUI.Find<T>();
}

/// <summary>The save's notice panel.</summary>
internal sealed class SaveNoticeLink : ISaveNotice
{
    public void Tell(string key, string? detail = null) => GameGUI.Get<SaveNoticeUI>()?.Tell(key, detail);
}

/// <summary>The sound manager and the resource catalogue.</summary>
internal sealed class SoundManagerLink : IMusicPlayer
{
    public void PlayMusic(MusicTypes type, bool loop, float fadeLength)
        => SoundManager.Instance?.PlayMusic(GameResources.GetAudioClip(type), loop, fadeLength);
}

/// <summary>The town camera.</summary>
internal sealed class GameCameraLink : IGameCamera
{
    public Vector3 Position => GameCamera.Transform?.Position ?? Vector3.Zero;
    public void SetPosition(Vector3 position) => GameCamera.SetPosition(position);
}

/// <summary>The tutorial, as the offers start their steps.</summary>
internal sealed class TutorialLink(TutorialModel tutorial) : ITutorialLink
{
    public void StartStep(int step, bool force) => tutorial.StartStep(step, force);
}

/// <summary>The timed events, as the offers and the couriers use them.</summary>
internal sealed class EventsLink(EventContainer events) : IEventsLink
{
    public float GetEventCurrency(float seconds) => events.GetEventCurrency(seconds);

    public bool CreditCourier(BuildingTypes type)
    {
        var building = events.GetCurrentEventModel()?.Buildings.Find(b => b != null && b.Type == type);
        if (building == null) return false;
        building.AddIncomeCurrency();
        return true;
    }
}

/// <summary>The rewarded ads and their confirmation window.</summary>
internal sealed class AdsLink(AdsModel ads) : IAdsLink
{
    public void OpenConfirmWatchAd(AdsTypes type, BuildingModel building, float param, float value, BoostConfigs config)
    {
        var window = GameGUI.Get<ConfirmWatchAd>();
        if (window != null) window.Open(type, building, param, value, config);
        else LogOnce.Warning("confirm watch ad", "There is no window to confirm a rewarded ad in");
    }

    public void ShowAd(AdsTypes type, Action onWatched) => ads.ShowAd(type, onWatched);
}

/// <summary>The simulated video's panel, found when a video starts.</summary>
internal sealed class AdVideoPanelLink : IAdVideoPanel
{
    private static AdVideoUI? Panel
    {
        get
        {
            var panel = GameGUI.Get<AdVideoUI>();
            if (panel == null) LogOnce.Warning("ad video", "There is no panel to show a rewarded video in");
            return panel;
        }
    }

    public void Show(float duration, Action onClose)
    {
        var panel = Panel;
        // without a panel nobody could close the video: it ends as closed at once
        if (panel != null) panel.Show(duration, onClose);
        else onClose();
    }

    public void SetRemaining(float seconds) => GameGUI.Get<AdVideoUI>()?.SetRemaining(seconds);
    public void Hide() => GameGUI.Get<AdVideoUI>()?.Hide();
}

/// <summary>The ad-view reward panel, found when a view is counted.</summary>
internal sealed class AdWatchPanelLink : IAdWatchRewardPanel
{
    public void Open(int count) => GameGUI.Get<AdWatchRewardUI>()?.Open(count);
}

/// <summary>The offer window of the crowns and the map's chest, found when an offer opens.</summary>
internal sealed class ConfirmWatchAdLink : IConfirmWatchAd
{
    public void Open(AdsTypes type, float param)
    {
        var window = GameGUI.Get<ConfirmWatchAd>();
        if (window != null) window.Open(type, null, param, 0f, null);
        else LogOnce.Warning("confirm watch ad", "There is no window to confirm a rewarded ad in");
    }
}

/// <summary>The flying bubbles, found when they fly.</summary>
internal sealed class ResourceBubblesLink : IResourceBubblesContainer
{
    public void Show(BubbleTypes type, float count, Vector2 pos) => GameGUI.Get<ResourceBubblesContainer>()?.Show(type, count, pos);
    public void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType) => GameGUI.Get<ResourceBubblesContainer>()?.Show(type, count, pos, workerType);
    public void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType) => GameGUI.Get<ResourceBubblesContainer>()?.Show(type, count, pos, buildingType);
}

/// <summary>The HUD's two crowns.</summary>
internal sealed class CrownHudLink : ICrownHud
{
    public ICrownView? CrownView => GameGUI.Get<MetaHUD>()?.CrownView;
    public IEventCrownView? EventCrownView => GameGUI.Get<MetaHUD>()?.EventCrownView;
}
