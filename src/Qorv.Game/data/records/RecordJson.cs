using System.Collections.Frozen;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorv.Data;

/// <summary>
/// The one serializer setup of every player record, "ALL_DATA" and the cloud copy: compact, public fields,
/// nulls written, enums as numbers, enum-keyed dictionaries with member names, unknown members ignored.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            // Record texts are nested inside "ALL_DATA" and never go into HTML; plain escaping keeps them short.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(new EnumKeyDictionaryConverterFactory());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The object of the text, or null for the JSON null. Damaged or mistyped text raises <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException
                                       or FormatException or OverflowException)
        {
            // Whatever the reason, callers only need to know the text is not a record of this kind.
            throw new JsonException(ex.Message, ex);
        }
    }

    /// <summary>Cached member names of an enumeration, both ways; undefined values use their number.</summary>
    internal static class EnumNames<TEnum> where TEnum : struct, Enum
    {
        private static readonly FrozenDictionary<TEnum, string> ToName =
            Enum.GetValues<TEnum>().Distinct().ToFrozenDictionary(v => v, v => Enum.GetName(v)!);

        private static readonly FrozenDictionary<string, TEnum> FromName =
            Enum.GetNames<TEnum>().ToFrozenDictionary(n => n, Enum.Parse<TEnum>, StringComparer.Ordinal);

        public static string Name(TEnum value) =>
            ToName.TryGetValue(value, out var name) ? name : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

        /// <summary>A member name, or a decimal integer text in the enumeration's range.</summary>
        public static bool TryParse(string text, out TEnum value)
        {
            if (FromName.TryGetValue(text, out value)) return true;
            if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-')
                && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
                && number is >= int.MinValue and <= int.MaxValue)
            {
                value = (TEnum)Enum.ToObject(typeof(TEnum), (int)number);
                return true;
            }
            value = default;
            return false;
        }
    }
}

/// <summary>Dictionaries keyed by an enumeration (and their subclasses) as JSON objects named by member.</summary>
internal sealed class EnumKeyDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => FindDictionary(typeToConvert, out _, out _)
        && typeToConvert.GetConstructor(Type.EmptyTypes) != null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        FindDictionary(typeToConvert, out var key, out var value);
        var converter = typeof(EnumKeyDictionaryConverter<,,>).MakeGenericType(typeToConvert, key!, value!);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }

    private static bool FindDictionary(Type type, [NotNullWhen(true)] out Type? key, [NotNullWhen(true)] out Type? value)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0].IsEnum)
            {
                key = t.GetGenericArguments()[0];
                value = t.GetGenericArguments()[1];
                return true;
            }
        }
        key = value = null;
        return false;
    }
}

internal sealed class EnumKeyDictionaryConverter<TDict, TKey, TValue> : JsonConverter<TDict>
    where TDict : Dictionary<TKey, TValue>, new()
    where TKey : struct, Enum
{
    public override TDict? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object for " + typeof(TDict).Name);
        var result = new TDict();
        var valueInfo = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<TValue>)options.GetTypeInfo(typeof(TValue));
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                if (result is IJsonOnDeserialized done) done.OnDeserialized();
                return result;
            }
            var name = reader.GetString()!;
            if (!RecordJson.EnumNames<TKey>.TryParse(name, out var key))
                throw new JsonException($"'{name}' is not a {typeof(TKey).Name}");
            reader.Read();
            result[key] = JsonSerializer.Deserialize(ref reader, valueInfo)!;
        }
        throw new JsonException("Unterminated object");
    }

    public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
    {
        var valueInfo = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<TValue>)options.GetTypeInfo(typeof(TValue));
        writer.WriteStartObject();
        foreach (var (key, item) in value)
        {
            writer.WritePropertyName(RecordJson.EnumNames<TKey>.Name(key));
            JsonSerializer.Serialize(writer, item, valueInfo);
        }
        writer.WriteEndObject();
    }
}
