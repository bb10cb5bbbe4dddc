/*
 * Turns skeleton JSON into a SkeletonData and stops at the first thing it cannot accept, with an
 * exception that carries the file name, a JSON path and what was expected there. Load reads the
 * text and passes it to Parse, which parses the document and gives its root to a Reader made for
 * that one call. The Reader fills its data field in a fixed order, bones, slots, then animations,
 * because slots look up bones by name and animations look up both. Bone and slot names in
 * references become list indices on the way, which Skeleton and the timelines use directly.
 */
using System.Numerics;
using System.Text.Json;

namespace Tumblo.Engine.Animation;

/// <summary>A skeleton file that cannot be used: which file, where in it, and what was expected there.</summary>
public sealed class SkeletonFormatException(string file, string path, string expected)
    : Exception($"{file}: {path}: expected {expected}")
{
    public string File { get; } = file;
    public string JsonPath { get; } = path;
    public string Expected { get; } = expected;
}

/// <summary>
/// Reads skeleton JSON (content/character/*.json, described by skeleton.schema.json): "bones" parents first,
/// "slots" back to front with their "attachments" (each names a picture the game draws, through
/// <c>art</c>), and "animations" by name with bone, slot, draw order and event timelines.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The art callback is asked once for each attachment read; a null answer means the picture is
    /// unknown and fails the load. Exceptions thrown by the callback itself pass through unchanged.
    /// </summary>
    public static SkeletonData Load(string path, Func<string, Sprite?> art)
    {
        // Only the last part of the path goes into error messages and SkeletonData.fileName.
        var name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or locked file is reported in the same form as bad content, with "$", the
            // document root, as its place. Other exception types, such as one for an invalid path
            // argument, are not converted.
            throw new SkeletonFormatException(name, "$", $"a readable file ({e.Message})");
        }
        return Parse(text, name, art);
    }

    public static SkeletonData Parse(string json, string fileName, Func<string, Sprite?> art)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            throw new SkeletonFormatException(fileName, e.Path is { Length: > 0 } p ? p : "$", $"well-formed JSON (line {e.LineNumber + 1})");
        }
        // The elements are only readable until the document is disposed, so Read must copy out
        // everything it keeps. It does so by storing strings, numbers and finished arrays; a lazy
        // query left in the result would fail later.
        using (doc) return new Reader(fileName, art).Read(doc.RootElement);
    }

    sealed class Reader(string file, Func<string, Sprite?> art)
    {
        /// <summary>
        /// Set by Read before anything else uses it; Animation relies on its bones and slots being
        /// complete.
        /// </summary>
        SkeletonData data = null!;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw
        /// Fail(...)" inside ?? and ?: expressions and the compiler sees that the path ends there.
        /// </summary>
        SkeletonFormatException Fail(string path, string expected) => new(file, path, expected);

        public SkeletonData Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("$", "an object with \"bones\", \"slots\" and \"animations\"");
            data = new SkeletonData { fileName = file };
            // "$schema" is accepted so that editors can use it, but its value is not read.
            Known(root, "$", "$schema", "bones", "slots", "animations");
            var bones = Array(root, "$", "bones", required: true);
            for (int i = 0; i < bones.Count; i++)
            {
                var (b, at) = bones[i];
                Known(b, at, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
                var name = Str(b, at, "name");
                // FindBone returns the first match, so a second bone of the same name could never
                // be referred to.
                if (data.FindBone(name) is not null) throw Fail(at + ".name", $"a bone name not used before (\"{name}\" is)");
                var bone = new BoneData { name = name, index = i };
                // The lookup runs before this bone is added, so it finds only earlier bones: a
                // bone cannot be its own parent, and parent is less than index. UpdateWorld
                // depends on this, since it reads world[parent] in a single forward pass. The
                // first bone has nothing above it, so giving it a parent fails.
                if (b.TryGetProperty("parent", out _))
                {
                    var parent = Str(b, at, "parent");
                    bone.parent = data.FindBone(parent)?.index
                                  ?? throw Fail(at + ".parent", $"a bone listed before this one (no \"{parent}\" above)");
                }
                else if (i > 0) throw Fail(at, "a \"parent\" (only the first bone is the root)");
                bone.x = Num(b, at, "x", 0); bone.y = Num(b, at, "y", 0); bone.rotation = Num(b, at, "rotation", 0);
                bone.scaleX = Num(b, at, "scaleX", 1); bone.scaleY = Num(b, at, "scaleY", 1);
                // Each turn of the loop adds one bone or throws, so index equals the position in
                // the list; Skeleton indexes pose and world by that position.
                data.bones.Add(bone);
            }
            if (data.bones.Count == 0) throw Fail("$.bones", "at least one bone");

            var slots = Array(root, "$", "slots", required: true);
            for (int i = 0; i < slots.Count; i++)
            {
                var (s, at) = slots[i];
                Known(s, at, "name", "bone", "attachment", "color", "attachments");
                var name = Str(s, at, "name");
                if (data.FindSlot(name) is not null) throw Fail(at + ".name", $"a slot name not used before (\"{name}\" is)");
                var boneName = Str(s, at, "bone");
                var slot = new SlotData
                {
                    name = name, index = i,
                    bone = data.FindBone(boneName)?.index ?? throw Fail(at + ".bone", $"one of the bones (no \"{boneName}\")"),
                    color = s.TryGetProperty("color", out _) ? Col(s, at, "color") : Color.white,
                };
                // Read before the default "attachment" below, which must name one of these.
                if (s.TryGetProperty("attachments", out var atts))
                {
                    if (atts.ValueKind != JsonValueKind.Object) throw Fail(at + ".attachments", "an object of attachments by name");
                    foreach (var p in atts.EnumerateObject()) slot.attachments[p.Name] = Attachment(p.Value, $"{at}.attachments.{p.Name}", p.Name);
                }
                // Missing and null both leave slot.attachment null, so the setup pose shows
                // nothing on this slot.
                if (s.TryGetProperty("attachment", out var def) && def.ValueKind != JsonValueKind.Null)
                {
                    slot.attachment = Str(s, at, "attachment");
                    if (!slot.attachments.ContainsKey(slot.attachment)) throw Fail(at + ".attachment", $"one of the slot's attachments (no \"{slot.attachment}\")");
                }
                // The position in this list is also the setup draw order, so reordering slots
                // changes what is drawn on top.
                data.slots.Add(slot);
            }

            if (!root.TryGetProperty("animations", out var anims) || anims.ValueKind != JsonValueKind.Object)
                throw Fail("$.animations", "an object of animations by name");
            foreach (var p in anims.EnumerateObject()) data.animations[p.Name] = Animation(p.Value, $"$.animations['{p.Name}']", p.Name);
            return data;
        }

        AttachmentData Attachment(JsonElement a, string at, string name)
        {
            if (a.ValueKind != JsonValueKind.Object) throw Fail(at, "an attachment object with \"art\"");
            Known(a, at, "art", "x", "y", "rotation", "scaleX", "scaleY");
            var artName = Str(a, at, "art");
            var sprite = art(artName) ?? throw Fail(at + ".art", $"the name of a picture the game draws (no \"{artName}\")");
            var att = new AttachmentData
            {
                name = name, sprite = sprite,
                x = Num(a, at, "x", 0), y = Num(a, at, "y", 0), rotation = Num(a, at, "rotation", 0),
                scaleX = Num(a, at, "scaleX", 1), scaleY = Num(a, at, "scaleY", 1),
            };
            // Vectors are rows here, so the leftmost matrix acts first: scale, rotate, translate.
            // With scaleX 2, rotation 90 and x 5, the point (1, 0) goes to (2, 0), then (0, 2),
            // then (5, 2). The renderer reads only this matrix, so changing x or rotation
            // afterwards has no effect on drawing unless it is made again.
            att.local = Matrix3x2.CreateScale(att.scaleX, att.scaleY) * Matrix3x2.CreateRotation(att.rotation * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(att.x, att.y);
            return att;
        }

        SkeletonClip Animation(JsonElement a, string at, string name)
        {
            if (a.ValueKind != JsonValueKind.Object) throw Fail(at, "an animation object");
            Known(a, at, "duration", "bones", "slots", "drawOrder", "events");
            var clip = new SkeletonClip { name = name };
            // The latest key or event time seen so far, over all timelines; it becomes the default
            // duration and the lower limit for a given one.
            float end = 0;
            if (a.TryGetProperty("bones", out var bones))
            {
                if (bones.ValueKind != JsonValueKind.Object) throw Fail(at + ".bones", "an object of bone timelines by bone name");
                foreach (var b in bones.EnumerateObject())
                {
                    var bat = $"{at}.bones.{b.Name}";
                    var bone = data.FindBone(b.Name) ?? throw Fail(bat, $"the name of a bone (no \"{b.Name}\")");
                    if (b.Value.ValueKind != JsonValueKind.Object) throw Fail(bat, "an object with \"rotate\", \"translate\" or \"scale\"");
                    Known(b.Value, bat, "rotate", "translate", "scale");
                    foreach (var (prop, kind) in new[] { ("rotate", BoneProperty.Rotate), ("translate", BoneProperty.Translate), ("scale", BoneProperty.Scale) })
                    {
                        if (!b.Value.TryGetProperty(prop, out _)) continue;
                        var keys = Array(b.Value, bat, prop, required: true);
                        // BoneTimeline.At reads the first and last key without checking the
                        // length, so an empty array must not get through.
                        if (keys.Count == 0) throw Fail($"{bat}.{prop}", "at least one key");
                        // The value that changes nothing, used for an axis the key leaves out: a
                        // scale key with only "x": 2 becomes (2, 1), a translate key with only
                        // "x": 2 becomes (2, 0).
                        float dflt = kind == BoneProperty.Scale ? 1 : 0;
                        var list = keys.Select(k =>
                        {
                            var (e, kat) = k;
                            if (kind == BoneProperty.Rotate)
                            {
                                Known(e, kat, "time", "value", "ease");
                                return new FloatKey(Num(e, kat, "time", 0), Num(e, kat, "value", 0), 0, EaseOf(e, kat));
                            }
                            Known(e, kat, "time", "x", "y", "ease");
                            return new FloatKey(Num(e, kat, "time", 0), Num(e, kat, "x", dflt), Num(e, kat, "y", dflt), EaseOf(e, kat));
                        }).ToArray();
                        // At searches forward and needs sorted times, and the next line takes the
                        // last key as the latest. Equal times are allowed and make a jump: with
                        // keys at 0, 1, 1 and 2, asking for time 1 passes the first key at 1 and
                        // starts from the second.
                        Ordered(list.Select(k => k.time), $"{bat}.{prop}");
                        end = MathF.Max(end, list[^1].time);
                        clip.bones.Add(new BoneTimeline(bone.index, kind, list));
                    }
                }
            }
            if (a.TryGetProperty("slots", out var slots))
            {
                if (slots.ValueKind != JsonValueKind.Object) throw Fail(at + ".slots", "an object of slot timelines by slot name");
                foreach (var s in slots.EnumerateObject())
                {
                    var sat = $"{at}.slots.{s.Name}";
                    var slot = data.FindSlot(s.Name) ?? throw Fail(sat, $"the name of a slot (no \"{s.Name}\")");
                    if (s.Value.ValueKind != JsonValueKind.Object) throw Fail(sat, "an object with \"attachment\" or \"color\"");
                    Known(s.Value, sat, "attachment", "color");
                    if (s.Value.TryGetProperty("attachment", out _))
                    {
                        var keys = Array(s.Value, sat, "attachment", required: true).Select(k =>
                        {
                            var (e, kat) = k;
                            Known(e, kat, "time", "name");
                            // A missing name counts as null, which hides the slot from that time
                            // on.
                            string? n = e.TryGetProperty("name", out var nv) && nv.ValueKind != JsonValueKind.Null ? Str(e, kat, "name") : null;
                            // Checked here because Skeleton.SetAttachment shows nothing for an
                            // unknown name and gives no error.
                            if (n is not null && !slot.attachments.ContainsKey(n)) throw Fail(kat + ".name", $"one of slot \"{slot.name}\"'s attachments or null (no \"{n}\")");
                            return (Num(e, kat, "time", 0), n);
                        }).ToArray();
                        // AttachmentTimeline.At indexes its keys even when only one exists, so
                        // zero keys would throw during play.
                        if (keys.Length == 0) throw Fail(sat + ".attachment", "at least one key");
                        Ordered(keys.Select(k => k.Item1), sat + ".attachment");
                        end = MathF.Max(end, keys[^1].Item1);
                        clip.attachments.Add(new AttachmentTimeline(slot.index, keys));
                    }
                    if (s.Value.TryGetProperty("color", out _))
                    {
                        var keys = Array(s.Value, sat, "color", required: true).Select(k =>
                        {
                            var (e, kat) = k;
                            Known(e, kat, "time", "color", "ease");
                            return (Num(e, kat, "time", 0), Col(e, kat, "color"), EaseOf(e, kat));
                        }).ToArray();
                        if (keys.Length == 0) throw Fail(sat + ".color", "at least one key");
                        Ordered(keys.Select(k => k.Item1), sat + ".color");
                        end = MathF.Max(end, keys[^1].Item1);
                        clip.colors.Add(new ColorTimeline(slot.index, keys));
                    }
                }
            }
            foreach (var (e, kat) in Array(a, at, "drawOrder", required: false))
            {
                Known(e, kat, "time", "order");
                var order = Array(e, kat, "order", required: true).Select(o =>
                {
                    var (v, oat) = o;
                    var n = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(oat, "a slot name");
                    return data.FindSlot(n)?.index ?? throw Fail(oat, $"the name of a slot (no \"{n}\")");
                }).ToArray();
                // An order must be a full permutation, as the renderer draws just the slots it
                // lists. With three slots, two names fail on length, and "a", "b", "b" fails
                // because only two are distinct.
                if (order.Length != data.slots.Count || order.Distinct().Count() != order.Length)
                    throw Fail(kat + ".order", $"every one of the {data.slots.Count} slots once");
                float t = Num(e, kat, "time", 0);
                end = MathF.Max(end, t);
                clip.drawOrders.Add((t, order));
            }
            // The whole list is checked after the loop, so the index in an error matches the
            // position in the file.
            Ordered(clip.drawOrders.Select(d => d.time), at + ".drawOrder");
            foreach (var (e, kat) in Array(a, at, "events", required: false))
            {
                Known(e, kat, "time", "name");
                var ev = new SkeletonEvent(Num(e, kat, "time", 0), Str(e, kat, "name"));
                if (ev.time < 0) throw Fail(kat + ".time", "a time of 0 or more");
                end = MathF.Max(end, ev.time);
                clip.events.Add(ev);
            }
            Ordered(clip.events.Select(e => e.time), at + ".events");
            // With the last key at 1.2, no duration gives 1.2, a duration of 2 holds the final
            // keys for the remaining 0.8, and a duration of 1 is refused. An animation without
            // keys or events defaults to 0.
            clip.duration = a.TryGetProperty("duration", out _) ? Num(a, at, "duration", 0) : end;
            if (clip.duration < end) throw Fail(at + ".duration", $"at least the last key's time ({end:0.###})");
            return clip;
        }

        void Ordered(IEnumerable<float> times, string at)
        {
            // Negative infinity lets the first key have any finite time.
            float prev = float.NegativeInfinity;
            int i = 0;
            foreach (var t in times)
            {
                if (t < prev) throw Fail($"{at}[{i}].time", $"a time not before the previous key's ({prev:0.###})");
                prev = t;
                i++;
            }
        }

        /// <summary>
        /// Refuses unknown fields, so a misspelt optional one is reported instead of silently
        /// taking its default; case matters. It also proves that e is an object, which the
        /// TryGetProperty calls in the other helpers need, so call it before reading fields.
        /// </summary>
        void Known(JsonElement e, string at, params string[] names)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(at, "an object");
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(names, p.Name) < 0)
                    throw Fail($"{at}.{p.Name}", $"one of the fields {string.Join(", ", names.Select(n => "\"" + n + "\""))}");
        }

        /// <summary>
        /// Pairs each element with its own path, such as "$.bones[2]", for later errors. An absent
        /// optional array gives an empty list, but a present value of another kind, null included,
        /// fails. The name hides System.Array within Reader, hence the full name used in Known.
        /// </summary>
        List<(JsonElement, string)> Array(JsonElement e, string at, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
                return required ? throw Fail($"{at}.{name}", "an array") : new();
            if (v.ValueKind != JsonValueKind.Array) throw Fail($"{at}.{name}", "an array");
            return v.EnumerateArray().Select((x, i) => (x, $"{at}.{name}[{i}]")).ToList();
        }

        string Str(JsonElement e, string at, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s : throw Fail($"{at}.{name}", "a non-empty text");

        float Num(JsonElement e, string at, string name, float dflt)
        {
            if (!e.TryGetProperty(name, out var v)) return dflt;
            // The kind is tested first because GetSingle throws on anything but a number. The
            // finite test catches values too large for a float, such as 1e40. A field that is
            // present but null fails instead of taking the default.
            return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Fail($"{at}.{name}", "a number");
        }

        /// <summary>
        /// Has no default: a missing colour fails, so callers with an optional one test for the
        /// field first.
        /// </summary>
        Color Col(JsonElement e, string at, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)
                ? c : throw Fail($"{at}.{name}", "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

        Ease EaseOf(JsonElement e, string at)
        {
            if (!e.TryGetProperty("ease", out var v)) return Ease.Linear;
            // Enum.TryParse also accepts numbers written as text, so "1" could pass as an ease;
            // the leading digit test refuses it. That test comes last because a successful parse
            // guarantees the text has a first character.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse<Ease>(v.GetString(), ignoreCase: false, out var ease) && Enum.IsDefined(ease)
                && !char.IsDigit(v.GetString()![0]))
                return ease;
            throw Fail(at + ".ease", $"one of {string.Join(", ", Enum.GetNames<Ease>())}");
        }
    }
}
