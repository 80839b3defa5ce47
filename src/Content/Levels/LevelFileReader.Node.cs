/*
 * Pairs a JSON element with the path that led to it, so a failed read can name the exact spot.
 * Child and Item step down and lengthen the path, and the typed readers build on them. Failures
 * take two ways: a throw ends the current reader, while Report and AllowOnly's name check add to
 * the fault list and let it go on. Nodes made from one root share one LevelFaults.
 */
using System.Globalization;
using System.Text.Json;

namespace Content.Levels;

public static partial class LevelFileReader
{
    /// <summary>A JSON value with its path, for messages.</summary>
    readonly struct Node
    {
        readonly string file;
        public readonly string Path;
        /// <summary>
        /// A view into the JsonDocument that Read disposes, so a node must not be used after that
        /// read has ended.
        /// </summary>
        public readonly JsonElement Element;
        public readonly LevelFaults Faults;

        public Node(string file, string path, JsonElement element, LevelFaults faults)
        {
            this.file = file;
            Path = path;
            Element = element;
            Faults = faults;
        }

        public bool IsObject => Element.ValueKind == JsonValueKind.Object;

        public void Report(string expected) => Faults.Add(Error(expected));

        public T Guard<T>(Func<T> read, T fallback) => Faults.Guard(read, fallback);

        public ContentFileException Error(string expected) => new(file, Path.Length == 0 ? "(root)" : Path, expected);

        /// <summary>
        /// A missing name gives a node with an Undefined element instead of a throw. The kind
        /// checks in the readers then refuse it with the full path, so required members need no
        /// separate test for presence.
        /// </summary>
        public Node Child(string name) => new(file, Path.Length == 0 ? name : Path + "." + name,
            Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out var v) ? v : default, Faults);

        /// <summary>
        /// An index out of range throws something other than ContentFileException, so callers check
        /// the kind and the length first.
        /// </summary>
        public Node Item(int i) => new(file, $"{Path}[{i}]", Element[i], Faults);

        public int Length => Element.GetArrayLength();

        /// <summary>
        /// Also true for a member whose value is null, so "yaw": null is not taken as absent:
        /// OptionalNumber goes on to Number, which refuses it.
        /// </summary>
        public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

        public void ExpectObject(string expected)
        {
            if (Element.ValueKind != JsonValueKind.Object) throw Error(expected);
        }

        /// <summary>A misspelt field would otherwise be dropped without a word.</summary>
        public void AllowOnly(params string[] names)
        {
            ExpectObject("an object");
            foreach (var p in Element.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    Faults.Add(Child(p.Name).Error("one of the fields " + string.Join(", ", names.Select(x => "\"" + x + "\"")) + $", not \"{p.Name}\""));
        }

        public string RequiredString(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(c.Element.GetString())) throw c.Error(expected);
            return c.Element.GetString()!;
        }

        public string? OptionalString(string name, string expected) => Has(name) ? RequiredString(name, expected) : null;

        public bool? OptionalBool(string name)
        {
            if (!Has(name)) return null;
            var c = Child(name);
            return c.Element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw c.Error("true or false"),
            };
        }

        public Node RequiredArray(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.Array) throw c.Error(expected);
            return c;
        }

        public Node? OptionalArray(string name, string expected) => Has(name) ? RequiredArray(name, expected) : null;

        public Node RequiredObject(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.Object) throw c.Error(expected);
            return c;
        }

        public float Number(float min, float max)
        {
            string range = $"a number from {Num(min)} to {Num(max)}";
            if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out double d)) throw Error(range);
            // Compared as a double before narrowing: with a maximum of 40, 40.0000001 is refused
            // although it would round to 40 as a float. The negated form refuses NaN as well.
            if (!(d >= min && d <= max)) throw Error($"{range}, not {d.ToString(CultureInfo.InvariantCulture)}");
            return (float)d;
        }

        public float RequiredNumber(string name, float min, float max) => Child(name).Number(min, max);

        public float? OptionalNumber(string name, float min, float max) => Has(name) ? Child(name).Number(min, max) : null;

        public Vector3 RequiredPoint(string name) => ReadPoint(Child(name));
    }
}
