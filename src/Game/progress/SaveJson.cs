/*
 * Turns the save record into JSON text and back, refusing a value of the wrong type with a message
 * that says where it stands. The serializer asks the list factory for a converter for each list
 * field; that one wraps the converter of the item type and calls it once per item. A converter
 * that fails throws JsonValueException with a position relative to itself, and the place and list
 * readers put their own part in front as it passes up. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Progress;

/// <summary>The save record's mapping, made at build time: its fields in order, no indentation, floats by
/// the kit's rule, a board place as {"x","y"}, a whole number written 400.0 read as 400.</summary>
[JsonSourceGenerationOptions(IncludeFields = true,
    Converters = [typeof(FloatJsonConverter), typeof(SaveConverters.WholeNumber), typeof(SaveConverters.Place), typeof(SaveConverters.ListOf)])]
[JsonSerializable(typeof(DataSave))]
internal sealed partial class SaveJson : JsonSerializerContext;

/// <summary>How the save record's values other than floats are read and written.</summary>
internal static class SaveConverters
{
    /// <summary>An int; a whole number with a fraction (400.0) is still that number.</summary>
    internal sealed class WholeNumber : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Depth 1 is a field of the record itself, where null counts as 0. A null inside a
            // list sits deeper and falls through to the refusal below.
            if (reader.TokenType == JsonTokenType.Null && reader.CurrentDepth == 1) return 0;
            if (reader.TokenType != JsonTokenType.Number) throw new JsonValueException("", "not a number");
            if (reader.TryGetInt32(out var i)) return i;
            // Reached when the text is not a plain int: 400.0 gives 400, while 400.5 fails the
            // floor test and 3000000000 the range test. The range test must come before the cast.
            if (reader.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            throw new JsonValueException("", "not a whole number within range: " + FloatJsonConverter.RawText(ref reader));
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>A fighter's board place: {"x": 1.1, "y": 2.2}; a missing or null coordinate is 0, other keys are ignored.</summary>
    internal sealed class Place : JsonConverter<Vector2>
    {
        private static readonly FloatJsonConverter Number = new();

        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonValueException("", "not an {\"x\",\"y\"} object");
            var p = Vector2.Zero;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // The key is compared before the next Read, which moves the reader on to the
                // value. A key given twice keeps its last non-null value.
                var x = reader.ValueTextEquals("x"u8);
                var y = !x && reader.ValueTextEquals("y"u8);
                reader.Read();
                if ((x || y) && reader.TokenType != JsonTokenType.Null)
                {
                    float v;
                    try { v = Number.Read(ref reader, typeof(float), options); }
                    catch (JsonValueException e) { throw new JsonValueException(x ? ".x" : ".y", e.Problem); }
                    if (x) p.X = v; else p.Y = v;
                }
                else reader.Skip();
            }
            return p;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("x"u8);
            Number.Write(writer, value.X, options);
            writer.WritePropertyName("y"u8);
            Number.Write(writer, value.Y, options);
            writer.WriteEndObject();
        }
    }

    /// <summary>The record's lists, so a wrong item is named by its place ("id[2]") and a value that is no list says so.</summary>
    internal sealed class ListOf : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) =>
            typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            var item = typeToConvert.GetGenericArguments()[0];
            if (item == typeof(float)) return new Items<float>((JsonConverter<float>)options.GetConverter(typeof(float)));
            if (item == typeof(int)) return new Items<int>((JsonConverter<int>)options.GetConverter(typeof(int)));
            if (item == typeof(Vector2)) return new Items<Vector2>((JsonConverter<Vector2>)options.GetConverter(typeof(Vector2)));
            // A new list type in the record needs its own branch above, since CanConvert accepts
            // every List.
            throw new NotSupportedException("The save record holds no list of " + item.Name + ".");
        }
    }

    private sealed class Items<T>(JsonConverter<T> item) : JsonConverter<List<T>>
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonValueException("", "not a list");
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The item converter is called directly, so null items reach it too. A failed item
                // was not added, so list.Count is its index: a bad x in the third place is
                // reported as "[2].x".
                try { list.Add(item.Read(ref reader, typeof(T), options)!); }
                catch (JsonValueException e) { throw new JsonValueException("[" + list.Count + "]" + e.At, e.Problem); }
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in value) item.Write(writer, v, options);
            writer.WriteEndArray();
        }
    }
}
