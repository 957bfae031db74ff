/*
 * Builds the JSON text of analytics records and reads stored ones back into form fields. The
 * public builders first write a payload as its own JSON text, then place that text as a string
 * inside an outer object beside the common fields game, player_id and os_name. AnalyticsService
 * stores the result and later passes it to ParseFields, which accepts only string values, so outer
 * fields must be written as strings. The class keeps no changing state, and each call uses its own
 * buffer.
 */
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lodestar.Analytics.Implementation;

/// <summary>
/// The texts of the four record kinds: flat maps of form fields written as compact JSON, with the
/// payload field's value itself a JSON text.
/// </summary>
public static class AnalyticsRecords
{
    /// <summary>
    /// Two digits per part keep the parts of ClientVersion from running into each other;
    /// AnalyticsService repeats the constant under its own name.
    /// </summary>
    public const int maxDigitsPerVersionComponent = 2;

    // records are form fields, never embedded in a page: quotes stay \" and non-ASCII stays readable
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>
    /// Writes the outer object itself instead of calling Record, because here the payload comes
    /// before the common fields; Record puts it after them.
    /// </summary>
    public static string NewUser(string game, string playerId, string os, string deviceModel, string advertisingId)
    {
        // Finished to a string first, since the outer object carries it as text: an inner {"a":1}
        // ends up as "{\"a\":1}" in the record.
        string payload = Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("dev_name", DeviceName(deviceModel));
            w.WriteString("dev_ver", deviceModel);
            w.WriteString("os_version", os);
            w.WriteString("hw_udid", advertisingId);
            w.WriteEndObject();
        });
        return Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("new_user_data", payload);
            WriteCommon(w, game, playerId, os);
            w.WriteEndObject();
        });
    }

    public static string PlayerIdentifiers(string game, string playerId, string os, string advertisingId)
    {
        string payload = Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("asid", advertisingId);
            w.WriteEndObject();
        });
        return Record(game, playerId, os, "player_identifiers_data", payload);
    }

    public static string Session(string game, string playerId, string os, int sessionId, long start, int clientVersion, string deviceModel, int totalMemoryInMB)
    {
        string payload = Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("session_id", sessionId);
            w.WriteNumber("start", start);
            w.WriteNumber("client_ver", clientVersion);
            w.WriteString("hw_ver", deviceModel);
            w.WriteNumber("totalMemoryInMB", totalMemoryInMB);
            w.WriteEndObject();
        });
        return Record(game, playerId, os, "session_data", payload);
    }

    /// <summary>A custom record: one event object in an array, its data led by "type" and "session_id".</summary>
    public static string Custom(string game, string playerId, string os, int sessionId, int timestamp, string type,
        IEnumerable<KeyValuePair<string, object>>? supplementaryFields)
    {
        // The payload is an array holding a single event, with session_id written twice: once on
        // the event and once inside event_data.
        string payload = Write(w =>
        {
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteNumber("session_id", sessionId);
            w.WriteString("event_type", "custom");
            w.WriteNumber("ts", timestamp);
            w.WritePropertyName("event_data");
            w.WriteStartObject();
            w.WriteString("type", type);
            w.WriteNumber("session_id", sessionId);
            if (supplementaryFields is not null)
            {
                // Seeded with the two names already written, so a supplementary field called
                // "type" or "session_id" is skipped instead of producing a duplicate JSON name.
                // Among repeated supplementary names the first one wins. The comparison is by
                // exact case, so "Type" would still be written.
                HashSet<string> written = new(StringComparer.Ordinal) { "type", "session_id" };
                foreach ((string field, object value) in supplementaryFields)
                {
                    if (written.Add(field))
                    {
                        w.WritePropertyName(field);
                        WriteValue(w, value);
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
        });
        return Record(game, playerId, os, "events", payload);
    }

    /// <summary>
    /// Writes one record and throws it away. The writer's escaping tables are built on first use, which
    /// costs several milliseconds: done on a worker ahead (the loading screen's), the first record of
    /// the game's start-up finds them built. Safe on any thread.
    /// </summary>
    public static void PrepareWriter() =>
        _ = Custom(string.Empty, string.Empty, string.Empty, 0, 0, string.Empty, [new("level", "\u00e9"), new("count", 1)]);

    /// <summary>A stored record read back into its form fields, in order.</summary>
    public static List<KeyValuePair<string, string>> ParseFields(string json)
    {
        // Room for the four fields of a record: three common ones and the payload.
        List<KeyValuePair<string, string>> fields = new(4);
        Utf8JsonReader reader = new(Encoding.UTF8.GetBytes(json));
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A record is not a JSON object.");
        }
        // Stops at the closing brace of the outer object. Malformed JSON makes the reader throw
        // JsonException, the same type as the two explicit checks, so the caller needs only one
        // catch.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            // Form fields are texts, so a number, null or nested object is refused here; a payload
            // passes because it was written as a string.
            string value = reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"Record field '{name}' is not a text.");
            fields.Add(new KeyValuePair<string, string>(name, value));
        }
        return fields;
    }

    /// <summary>"iPhone" or "iPad" when the model names one, else the model itself.</summary>
    public static string DeviceName(string deviceModel) =>
        deviceModel.Contains("iPhone", StringComparison.Ordinal) ? "iPhone"
        : deviceModel.Contains("iPad", StringComparison.Ordinal) ? "iPad"
        : deviceModel;

    /// <summary>The version's parts, each padded to two digits, joined and read as one number: 1.2.3 gives 10203.</summary>
    public static int ClientVersion(string applicationVersion)
    {
        StringBuilder padded = new();
        foreach (string part in applicationVersion.Split('.'))
        {
            // Three digits would shift the parts before them: 1.2.345 would read as 102345 and
            // rank above 2.0.0, which gives 20000.
            if (part.Length > maxDigitsPerVersionComponent)
            {
                throw new FormatException("Each component of the version is not allowed to have more than "
                    + maxDigitsPerVersionComponent.ToString(CultureInfo.InvariantCulture) + " digits.");
            }
            padded.Append(part.PadLeft(maxDigitsPerVersionComponent, '0'));
        }
        // The number of parts matters: 1.2 gives 102 but 1.2.0 gives 10200, so versions compare
        // properly only with equally many parts.
        string text = padded.ToString();
        // NumberStyles.None lets only digits through, so a part such as "b1" fails, and so does a
        // result above 2147483647: 22.0.0.0.0 would be 2200000000.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            ? number
            : throw new FormatException("Failed to parse version string: " + text);
    }

    private static string Record(string game, string playerId, string os, string payloadField, string payload) => Write(w =>
    {
        w.WriteStartObject();
        WriteCommon(w, game, playerId, os);
        w.WriteString(payloadField, payload);
        w.WriteEndObject();
    });

    private static void WriteCommon(Utf8JsonWriter w, string game, string playerId, string os)
    {
        w.WriteString("game", game);
        w.WriteString("player_id", playerId);
        w.WriteString("os_name", os);
    }

    /// <summary>
    /// Chooses the JSON form by the boxed runtime type. A float or double has to be finite, because
    /// Utf8JsonWriter throws for NaN and infinity.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string text:
                w.WriteStringValue(text);
                break;
            case int number:
                w.WriteNumberValue(number);
                break;
            case long number:
                w.WriteNumberValue(number);
                break;
            // An or-pattern cannot bind one typed variable, so these small integers are converted;
            // their whole ranges fit in an int.
            case short or byte or sbyte or ushort:
                w.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case uint number:
                w.WriteNumberValue(number);
                break;
            case ulong number:
                w.WriteNumberValue(number);
                break;
            case bool flag:
                w.WriteBooleanValue(flag);
                break;
            case float number:
                w.WriteNumberValue(number);
                break;
            case double number:
                w.WriteNumberValue(number);
                break;
            // Other types become text in invariant culture: the decimal 1.5 is written as the
            // string "1.5", not as a number.
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Each builder writes through this method; the body must leave one complete JSON value. The
    /// 256 bytes are only a starting size, and the buffer grows as needed.
    /// </summary>
    private static string Write(Action<Utf8JsonWriter> body)
    {
        ArrayBufferWriter<byte> buffer = new(256);
        // Disposing the writer flushes its last bytes into the buffer, so the text may be read
        // only after this block.
        using (Utf8JsonWriter writer = new(buffer, WriterOptions))
        {
            body(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
