using System.Text.Json.Serialization;

namespace Qorv.Data;

/// <summary>Data object of the records that keep one list; the list is stored under the member "0".</summary>
public class DataSave<T> : IJsonOnDeserialized where T : class
{
    [JsonPropertyName("0")]
    public List<T> dataList = new();

    public virtual T? GetElement(T data) => null;

    public virtual void AddData(T data) => dataList.Add(data);

    public virtual void RemoveData(T data) => dataList.Remove(data);

    /// <summary>A hand-edited save may hold null for the list or its elements; neither may reach the game.</summary>
    public virtual void OnDeserialized()
    {
        dataList ??= new List<T>();
        dataList.RemoveAll(static e => e is null);
    }
}

/// <summary>
/// A dictionary the asset serializer can store as two parallel lists. In record JSON it is an ordinary
/// object; the lists are never written.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    private readonly List<TKey> keys = new();
    private readonly List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in this)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        var count = Math.Min(keys.Count, values.Count);
        for (var i = 0; i < count; i++) this[keys[i]] = values[i];
    }
}
