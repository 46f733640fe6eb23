using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>
/// What every advertisement object shares: its unit, the scene it belongs to, its loaded content, and delivery of
/// its events that drops them once the object was destroyed or its scene has ended. Only the latest load counts.
/// </summary>
internal sealed class AdSlot
{
    private readonly HouseAdvertising _network;
    private int _generation;

    public AdSlot(HouseAdvertising network, string adUnitId, string kind)
    {
        _network = network;
        AdUnitId = adUnitId;
        Kind = kind;
        Scene = network.ActiveScene;
    }

    public string AdUnitId { get; }

    public string Kind { get; }

    public Scene? Scene { get; }

    public HouseAdvertisingOptions Options => _network.Options;

    public ILog Log => _network.Log;

    /// <summary>The loaded advertisement, until it is shown.</summary>
    public HouseAd? Content { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>Not destroyed and its scene still running.</summary>
    public bool Alive => !Destroyed && Scene is { IsLive: true, IsUnloaded: false };

    /// <summary>Its scene is the one on the screen, so it may show there.</summary>
    public bool CanShow => Alive && ReferenceEquals(_network.ActiveScene, Scene);

    /// <summary>Loads the next advertisement; <paramref name="chosen"/> hears which one it is before it is loaded.</summary>
    public void Load(Action loaded, Action<string> failed, Action<HouseAd>? chosen = null)
    {
        int generation = ++_generation;
        Content = null;
        _network.Answer(
            AdUnitId,
            ad =>
            {
                if (Current(generation))
                {
                    Content = ad;
                    loaded();
                }
            },
            message =>
            {
                if (Current(generation))
                {
                    Log.Info($"{Kind} advertisement ({AdUnitId}) failed to load: {message}");
                    failed(message);
                }
            },
            chosen is null ? null : ad =>
            {
                if (Current(generation))
                {
                    chosen(ad);
                }
            });
    }

    /// <summary>Hands the loaded content over for showing; it is then no longer loaded.</summary>
    public HouseAd? TakeContent()
    {
        var content = Content;
        Content = null;
        return content;
    }

    /// <summary>Runs <paramref name="raise"/> on the main thread later, unless the advertisement is gone by then.</summary>
    public void Deliver(Action raise) => _network.Post(() =>
    {
        if (Alive)
        {
            raise();
        }
    });

    public void Destroy()
    {
        Destroyed = true;
        Content = null;
        _generation++;
    }

    private bool Current(int generation) => generation == _generation && Alive;
}
