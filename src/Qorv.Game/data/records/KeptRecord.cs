using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorv.Data;

/// <summary>The data of a record whose fields are not written yet: whatever a stored text holds is kept as it came.</summary>
public sealed class KeptRecordData
{
    // Members another device or a later build stored survive load, save and the aggregate until they have fields here.
    [JsonExtensionData] public Dictionary<string, JsonElement> kept = new();
}

/// <summary>
/// A record a caller already reaches by its class while its feature is not built: it reads and changes nothing and
/// carries its stored text through, as the aggregate does for a key without a class.
/// </summary>
public abstract class KeptRecord : DataPlayerBase<KeptRecordData>
{
    protected KeptRecord(DataPlayerType key) => type = key;

    protected override void OnDataReplaced() => data.kept ??= new();
}
