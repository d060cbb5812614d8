using System.Globalization;
using Fourfold.Engine;
using Fourfold.Sdk.Events;

namespace Fourfold.Sdk.Attribution;

/// <summary>The attribution SDK's component. The first one created becomes the class-wide instance.</summary>
public sealed class AttributionAgent : Behaviour
{
    /// <summary>Name of the object the services put the component on.</summary>
    public const string ObjectName = "AttributionAgent";

    private static AttributionAgent? _instance;

    static AttributionAgent() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>The live instance, or null.</summary>
    public static AttributionAgent? Instance => _instance.IsAlive() ? _instance : null;

    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>An ad revenue record: mediation platform, currency and amount, then the ad unit, network and placement.</summary>
public sealed class AttributionAdData(string mediationPlatform, string currency, double revenue)
{
    public string MediationPlatform { get; } = mediationPlatform;
    public string Currency { get; } = currency;
    public double Revenue { get; } = revenue;
    public string AdUnitId { get; private set; } = "";
    public string NetworkName { get; private set; } = "";
    public string PlacementName { get; private set; } = "";

    public AttributionAdData WithAdUnitId(string? id) { AdUnitId = id ?? ""; return this; }
    public AttributionAdData WithNetworkName(string? name) { NetworkName = name ?? ""; return this; }
    public AttributionAdData WithPlacementName(string? name) { PlacementName = name ?? ""; return this; }
}

/// <summary>The attribution SDK's reports. On the desktop they go to the local event store.</summary>
public static class AttributionSdk
{
    /// <summary>The mediation platform name the attribution SDK expects for the desktop mediation SDK.</summary>
    public const string DesktopMediationPlatform = "DesktopMediation";

    /// <summary>The SDK's class-wide instance, or null while no object carries its component.</summary>
    public static AttributionAgent? Instance => AttributionAgent.Instance;

    /// <summary>Reports a named event.</summary>
    public static void Event(string name) => EventStore.Current.Record(EventStore.KindAttribution, name);

    /// <summary>Reports ad revenue. The ad unit id is stored by its last four characters only.</summary>
    public static void AdRevenue(AttributionAdData data)
    {
        EventStore.Current.Record(EventStore.KindAdRevenue, data.MediationPlatform, "", new Dictionary<string, string>
        {
            ["currency"] = data.Currency,
            ["revenue"] = data.Revenue.ToString("R", CultureInfo.InvariantCulture),
            ["adUnit"] = EventStore.MaskAdUnitId(data.AdUnitId),
            ["network"] = data.NetworkName,
            ["placement"] = data.PlacementName,
        });
    }
}
