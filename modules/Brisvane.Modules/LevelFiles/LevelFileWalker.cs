/*
 * Turns one parsed JSON object into a LevelData by following the rule tree, and puts each broken
 * rule into the shared problem list rather than stopping at the first. Root starts the walk;
 * ReadObject sorts an object's properties by name, then hands the given fields to ReadField, which
 * picks a reader by kind and comes back to ReadObject for nested objects and list entries. The
 * readers return false once they have told a problem, and ReadObject then marks that field broken.
 * Results hold plain numbers, texts and LevelData, no JsonElement, so they outlive the
 * JsonDocument, which must stay open during the walk.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brisvane.Modules;

/// <summary>Walks a parsed level file by its rules, keeping the values that hold and telling every problem with its path.</summary>
internal sealed class LevelFileWalker
{
    private const string NotText = "is not text: it holds bytes that are not UTF-8, or an escaped lone surrogate";

    private readonly LevelFileRules rules;
    /// <summary>
    /// Filled here during the walk; LevelFiles.Check then passes the same list to the game's build
    /// function, and any entry in it means no level is returned.
    /// </summary>
    private readonly LevelFileProblems problems;

    public LevelFileWalker(LevelFileRules rules, LevelFileProblems problems)
    {
        this.rules = rules;
        this.problems = problems;
    }

    /// <summary>
    /// The root must already be known to be a JSON object, since EnumerateObject throws on other
    /// kinds; LevelFiles.Check tests that first. The empty path leaves top-level fields with bare
    /// names, such as "holds" rather than ".holds".
    /// </summary>
    public LevelData Root(JsonElement root) => ReadObject(root, rules.Root, "", -1, isRoot: true);

    /// <summary>
    /// Works in two passes: the first checks the names and collects the values, the second goes
    /// through the rule's fields, so that missing ones are noticed and problems of values come in
    /// rule order, not file order. Recursion goes only as deep as the JSON nests, which the parser
    /// has already capped with MaxDepth.
    /// </summary>
    private LevelData ReadObject(JsonElement e, ObjectRule rule, string path, int index, bool isRoot)
    {
        var data = new LevelData(path, index);
        var present = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        bool fieldsHold = true;
        foreach (var p in e.EnumerateObject())
        {
            if (!TryName(p, out string name))
            {
                // The name is already escaped when TryName fails, so it is not passed through
                // LogText.Safe again as the unknown names below are.
                problems.Add(isRoot ? $"a field name (\"{name}\") {NotText}" : $"{path} has a field name (\"{name}\") that {NotText}");
                fieldsHold = false;
                continue;
            }
            if (rule.Find(name) is null)
            {
                problems.Add(isRoot
                    ? $"\"{LogText.Safe(name)}\" is not a {rules.Kind} field (the fields are {rule.FieldList})"
                    : $"{path}.{LogText.Safe(name)} is not a field here (the fields are {rule.FieldList})");
                fieldsHold = false;
            }
            else if (!present.TryAdd(name, p.Value))
            {
                // The last one counts, as a JSON reader takes it: its own problems are told too.
                present[name] = p.Value;
                problems.Add($"{(isRoot ? "" : path + ".")}{name} is given twice: give each field once");
                fieldsHold = false;
            }
        }
        // An entry or nested object with a stray field is not read further: it is not what the author meant.
        if (!fieldsHold && !isRoot)
        {
            data.BrokenItself = true;
            return data;
        }
        // The root is marked broken but still read, so that one run also tells the problems of its
        // other fields.
        if (!fieldsHold) data.BrokenItself = true;
        foreach (var field in rule.Fields)
        {
            string at = isRoot ? field.Name : path + "." + field.Name;
            // An explicit null is treated like an absent field: it gets the default, or is told as
            // missing when required.
            if (present.TryGetValue(field.Name, out var value) && value.ValueKind != JsonValueKind.Null)
            {
                data.Given(field.Name);
                if (!ReadField(data, field, value, at)) data.Break(field.Name);
            }
            else if (field.Required)
            {
                problems.Missing(at, field.MissingRule ?? DefaultMissing(field));
                data.Break(field.Name);
            }
            else SetDefault(data, field);
        }
        return data;
    }

    /// <summary>
    /// Covers fields without a MissingRule of their own. List and Numbers both end in the last
    /// case.
    /// </summary>
    private static string DefaultMissing(FieldRule field) => field.Kind switch
    {
        FieldKind.Number => $"{field.What}, a number",
        FieldKind.Text => $"{field.What}, a text",
        FieldKind.Object => $"an object {field.Shape!.Shape}",
        _ => $"a list [ ... ]",
    };

    /// <summary>
    /// A number, text or list of numbers without a default stays unset and reads back as null, as
    /// does an object. A list becomes empty instead.
    /// </summary>
    private static void SetDefault(LevelData data, FieldRule field)
    {
        switch (field.Kind)
        {
            case FieldKind.Number when field.DefaultNumber is { } n: data.Set(field.Name, n); break;
            case FieldKind.Text when field.DefaultText is { } t: data.Set(field.Name, t); break;
            case FieldKind.Numbers when field.DefaultNumbers is { } list: data.Set(field.Name, list); break;
            case FieldKind.List: data.Set(field.Name, new List<LevelData>()); break;
        }
    }

    /// <summary>
    /// False means that the problem is already told and the caller must mark the field broken. It
    /// doesn't mean that nothing was stored: both kinds of list may keep values even then.
    /// </summary>
    private bool ReadField(LevelData data, FieldRule field, JsonElement value, string path)
    {
        switch (field.Kind)
        {
            case FieldKind.Number:
                if (NumberValue(value, path, field) is not { } n) return false;
                data.Set(field.Name, n);
                return true;
            case FieldKind.Text:
                return ReadText(data, field, value, path);
            case FieldKind.Object:
                if (value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(path, Shown(value), field.WrongTypeRule ?? $"must be an object {field.Shape!.Shape}");
                    return false;
                }
                var inner = ReadObject(value, field.Shape!, path, -1, isRoot: false);
                // The inner call has told its problems under their own paths, so none is added
                // here; the object stays unset and reads back as null.
                if (!inner.IsValid) return false;
                data.Set(field.Name, inner);
                return true;
            case FieldKind.List:
                return ReadList(data, field, value, path);
            default:
                return ReadNumbers(data, field, value, path);
        }
    }

    private bool ReadText(LevelData data, FieldRule field, JsonElement value, string path)
    {
        // The most specific wording wins: the field's own WrongTypeRule, then the rule for its
        // choices, then the one for its check, then the general sentence.
        string wrongType = field.WrongTypeRule ?? (field.Choices is not null ? field.ChoiceRule : field.Check is not null ? field.CheckRule! : "must be a text in double quotes");
        if (value.ValueKind != JsonValueKind.String)
        {
            problems.Add(path, Shown(value), wrongType);
            return false;
        }
        if (!TryString(value, out string? text))
        {
            problems.Add(path, Shown(value), NotText);
            return false;
        }
        // The order matters: trimming and lowering come before the length, choice and check tests,
        // so those judge the text exactly as it will be stored.
        if (field.Trim) text = text.Trim();
        if (field.Trim && text.Length == 0)
        {
            // A trimmed field holding only blanks takes its default and skips the tests below. It
            // still counts as given, because ReadObject noted that before calling.
            SetDefault(data, field);
            return true;
        }
        if (field.IgnoreCase) text = text.ToLowerInvariant();
        if (text.Length > field.MaxLength)
        {
            problems.Add($"{path} is {text.Length} characters long: at most {field.MaxLength} {field.TooLongReason ?? "characters"}");
            return false;
        }
        if (field.OneLine && text.Any(char.IsControl))
        {
            problems.Add(path, Shown(value), "must be one line of text without control characters");
            return false;
        }
        // The comparison is exact, so with IgnoreCase a choice can match only if the rule lists it
        // in lower case.
        if (field.Choices is not null && !field.Choices.Contains(text, StringComparer.Ordinal))
        {
            problems.Add(path, Shown(value), field.ChoiceRule);
            return false;
        }
        if (field.Check is not null && !field.Check(text))
        {
            problems.Add(path, Shown(value), field.CheckRule ?? "is not allowed here");
            return false;
        }
        data.Set(field.Name, text);
        return true;
    }

    private bool ReadList(LevelData data, FieldRule field, JsonElement value, string path)
    {
        // The count is tested before any entry is read, so a list that is too long gives one
        // problem instead of one per entry.
        if (!CountOk(field, value, path, "must be a list [ ... ]", out int count)) return false;
        var items = new List<LevelData>(count);
        bool allHold = true;
        int i = 0;
        foreach (var e in value.EnumerateArray())
        {
            string at = $"{path}[{i}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                problems.Add(at, Shown(e), $"must be an object {field.Shape!.Shape}");
                allHold = false;
            }
            else
            {
                var item = ReadObject(e, field.Shape!, at, i, isRoot: false);
                if (item.IsValid) items.Add(item);
                else allHold = false;
            }
            i++;
        }
        // Good entries are kept even when others fail. If entry 1 of three is broken, the list
        // holds two items whose Index is 0 and 2, so use Index, not the position here, to name an
        // entry.
        data.Set(field.Name, items);
        return allHold;
    }

    private bool ReadNumbers(LevelData data, FieldRule field, JsonElement value, string path)
    {
        if (!CountOk(field, value, path, "must be a list of numbers [ ... ]", out int count))
        {
            // The default stands in for the refused list, yet the field is still marked broken
            // through the false below.
            if (field.DefaultNumbers is { } fallback) data.Set(field.Name, fallback);
            return false;
        }
        var numbers = new List<float>(count);
        bool allHold = true;
        int i = 0;
        foreach (var e in value.EnumerateArray())
        {
            // The index moves on here, before the continue below can skip the rest, so later paths
            // keep their true place.
            string at = $"{path}[{i++}]";
            if (NumberValue(e, at, field) is not { } f)
            {
                allHold = false;
                continue;
            }
            // Equal neighbours pass. A number out of order is told but still added, and the next
            // is compared with it: 1, 5, 3, 4 gives one problem, at the 3. Entries that were
            // refused are not in the list and take no part.
            if (field.Ascending && numbers.Count > 0 && f < numbers[^1])
            {
                problems.Add(at, f, $"\"{field.Name}\" values must be sorted in ascending order");
                allHold = false;
            }
            numbers.Add(f);
        }
        data.Set(field.Name, numbers);
        return allHold;
    }

    /// <summary>
    /// Shared by both kinds of list. Both limits are inclusive, and the messages are templates that
    /// field.Fill completes with the count and the kind of file.
    /// </summary>
    private bool CountOk(FieldRule field, JsonElement value, string path, string wrongType, out int count)
    {
        count = 0;
        if (value.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, Shown(value), field.WrongTypeRule ?? wrongType);
            return false;
        }
        count = value.GetArrayLength();
        if (count < field.MinCount)
        {
            problems.Add(field.Fill(field.TooFewMessage ?? "\"{name}\" must list at least {min} entries", count, rules.Kind));
            return false;
        }
        if (count > field.MaxCount)
        {
            problems.Add(field.Fill(field.TooManyMessage ?? "{name} has {count} entries: a {kind} has at most {max} {name}", count, rules.Kind));
            return false;
        }
        return true;
    }

    private float? NumberValue(JsonElement v, string path, FieldRule field)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            problems.Add(path, Shown(v), $"{field.What} must be a number, not {KindOf(v)}");
            return null;
        }
        // Catches numbers beyond the range of a double, such as 1e999, before the range test.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problems.Add(path, Shown(v), $"{field.What} is not a finite number");
            return null;
        }
        // Both ends are allowed. The test uses the double as read; narrowing to float comes only
        // afterwards.
        if (d < field.Min || d > field.Max)
        {
            problems.Add(path, Shown(v), $"{field.What} must be from {LevelFileProblems.Format(field.Min)} to {LevelFileProblems.Format(field.Max)}");
            return null;
        }
        return (float)d;
    }

    /// <summary>What a value is, in the author's words.</summary>
    internal static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A value as the author wrote it, short, with control characters escaped and broken text shown as best it can be.</summary>
    internal static string Shown(JsonElement e)
    {
        // Takes the raw JSON rather than the decoded value, so texts keep their quotes and
        // escapes, and text that GetString would refuse can still be shown.
        string raw = Lenient(JsonMarshal.GetRawUtf8Value(e));
        // 37 characters and three dots make 40. The cut comes before the escaping, so it cannot
        // split an escape that LogText.Safe writes.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return LogText.Safe(raw);
    }

    // Bytes that are not UTF-8 become the replacement character: a problem is still told in full.
    private static string Lenient(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>
    /// Reading Name throws InvalidOperationException when the name cannot be decoded. On false,
    /// name is an escaped form for messages only and must not be used to look up a field.
    /// </summary>
    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = LogText.Safe(Lenient(JsonMarshal.GetRawUtf8PropertyName(p)));
            return false;
        }
    }

    private static bool TryString(JsonElement e, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            // GetString returns null only for a JSON null, and ReadText has already made sure that
            // this is a string.
            text = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }
}
