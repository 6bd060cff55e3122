using System.Text.Json.Serialization;
using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Data;

public class PlayerSaveLoadData
{
    /// <summary>Seconds between two accepted manual uploads.</summary>
    public const long DelayMausualSave = 7200;
    /// <summary>A manual upload is accepted while the day's count is at most this.</summary>
    public const int SaveCount = 2;
    /// <summary>Seconds between two downloads.</summary>
    public const long DelayGetDatas = 5;

    [JsonPropertyName("1")] public long lastMausualSaveTime;
    [JsonPropertyName("2")] public long lastLoadTime;
    [JsonPropertyName("3")] public int requestSaveCountInDay;
    [JsonPropertyName("4")] public bool fisrtTimeSavedInDay;
    [JsonPropertyName("5")] public long lastTimeResetNewDay;
    [JsonPropertyName("6")] public string? lastDeviceId;
    [JsonPropertyName("7")] public string? packageName;
}

/// <summary>Bookkeeping of the cloud copy; its fields are used directly by the cloud code.</summary>
public sealed class PlayerSaveLoad : DataPlayerBase<PlayerSaveLoadData>
{
    private readonly Action<object?> onReset;

    public PlayerSaveLoad()
    {
        type = DataPlayerType.PlayerSaveLoad;
        onReset = _ => Reset();
    }

    public PlayerSaveLoadData playerSaveLoadData => data;

    public override void InitEvent() => EventBus.AddListener(GameEvents.ResetDailyFeature, onReset);

    public override void RemoveEvent() => EventBus.RemoveListener(GameEvents.ResetDailyFeature, onReset);

    /// <summary>Every aggregate built here names this device and app.</summary>
    public override string GetDataJson()
    {
        data.lastDeviceId = RecordPlatform.DeviceUniqueIdentifier;
        data.packageName = RecordPlatform.ApplicationIdentifier;
        return base.GetDataJson();
    }

    public void Reset()
    {
        data.fisrtTimeSavedInDay = false;
        data.requestSaveCountInDay = 0;
    }
}
