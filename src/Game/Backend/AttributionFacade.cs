using Engine.Core;
using Engine.Injection;
using Engine.Persistence;

namespace Backend;

/// <summary>
/// Stands where an install-attribution service would: there is none, so its calls are written to the local analytics
/// outbox and nothing leaves the machine. The device identifier is a random id made on the first start and kept in the
/// settings store under <see cref="DEVICE_ID_KEY"/>; it is never derived from the hardware or the network. There is no
/// advertising identifier: the request answers with the all-zero id, as a device with ad tracking limited does.
/// </summary>
public sealed class AttributionFacade : Component
{
    public const string DEVICE_ID_KEY = "Attribution_DeviceId";
    public const string TRACK_EVENT_NAME = "AttributionEvent";
    public const string TOKEN_KEY = "token";
    public const string DEVICE_ID_PARAMETER = "deviceId";
    public const string NO_ADVERTISING_ID = "00000000-0000-0000-0000-000000000000";

    [Inject(Optional = true)]
    private AnalyticsManager? analyticsManager;

    [Inject(Optional = true)]
    private SettingsStore? store;

    private string? deviceId;

    /// <summary>Records one attribution event under <paramref name="eventToken"/>.</summary>
    public void TrackEvent(string eventToken) =>
        analyticsManager?.SendEvent(TRACK_EVENT_NAME, AnalyticsManager.Parameter(TOKEN_KEY, eventToken), AnalyticsManager.Parameter(DEVICE_ID_PARAMETER, GetDeviceId()));

    /// <summary>Answers with the advertising identifier, in this frame: always the all-zero id.</summary>
    public void GetAdvertisingId(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(NO_ADVERTISING_ID);
    }

    /// <summary>This install's random id, made and stored on first use.</summary>
    public string GetDeviceId()
    {
        if (deviceId != null)
            return deviceId;
        var stored = store?.GetString(DEVICE_ID_KEY, "") ?? "";
        if (stored.Length == 0)
        {
            stored = Guid.NewGuid().ToString("N");
            store?.SetString(DEVICE_ID_KEY, stored);
        }

        deviceId = stored;
        return deviceId;
    }
}
