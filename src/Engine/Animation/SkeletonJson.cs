/*
 * Turns the JSON text of a rig into a SkeletonData, checking it strictly so that the pose code can
 * index bones, slots and keys without checks of its own. ReadFile loads the text and hands it to
 * Read, which parses it and gives the root element to a Reader made for that one call. The Reader
 * goes through bones, slots, skins and animations in that order, because each part looks up names
 * from the parts before it. The first problem found ends the read with a SkeletonDataException, so
 * no half-built rig is returned.
 */
using System.Text.Json;

namespace MeadowDash.Engine;

/*
 Rig file format. One rig per file, named after the file; world units, degrees counter-clockwise,
 y up; colours "#rgb", "#rrggbb" or "#rrggbbaa"; comments and trailing commas are allowed;
 unknown fields are errors. Every field but the names may be left out (defaults shown).

 {
   "bones": [                                      parents listed before their children
     { "name": "root" },
     { "name": "leg", "parent": "root", "x": 0, "y": 0, "rotation": 0,
       "scaleX": 1, "scaleY": 1, "length": 0 }
   ],
   "slots": [                                      draw order: first drawn first
     { "name": "leg", "bone": "leg", "attachment": null, "color": "#ffffffff" }
   ],
   "skins": {                                      skin -> slot -> attachment name -> attachment;
     "default": {                                  "default" backs every other skin
       "leg": { "leg": { "sprite": "<attachment name>", "x": 0, "y": 0, "rotation": 0,
                         "scaleX": 1, "scaleY": 1, "width": 0, "height": 0, "color": "#fff" } }
     }                                             width/height 0: the sprite's own size
   },
   "animations": {
     "2-run": {
       "duration": <time of the last key>,
       "bones": { "leg": {
         "rotate":    [ { "time": 0, "angle": 0, "curve": "linear" } ],   added to the setup rotation
         "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "linear" } ], added to the setup position
         "scale":     [ { "time": 0, "x": 1, "y": 1, "curve": "linear" } ]  times the setup scale
       } },
       "slots": { "leg": {
         "attachment": [ { "time": 0, "name": "leg" } ],                  null hides the slot
         "color":      [ { "time": 0, "color": "#ffffff", "curve": "linear" } ]
       } }
     }
   }
 }
 A key's "curve" shapes the way to the next key: "linear", "stepped" (hold) or "smooth".
 Key times are 0 or more and never decrease; before its first key a timeline leaves the setup pose.
*/

/// <summary>Reads rig files (format above) into <see cref="SkeletonData"/>, with errors naming the file and the field.</summary>
public static class SkeletonJson
{
    /// <summary>
    /// The deepest valid rig nests seven levels (root, animations, one animation, bones, one bone,
    /// a key array, a key), so the limit of 32 stops only input that could not be a rig anyway.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <exception cref="SkeletonDataException">the file is missing, unreadable or not a valid rig</exception>
    public static SkeletonData ReadFile(string path)
    {
        // A null or empty path is a caller's mistake and raises an ArgumentException, not the
        // SkeletonDataException used for bad files.
        ArgumentException.ThrowIfNullOrEmpty(path);
        var file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both not-found exceptions derive from IOException, so the filter above lets them in
            // and they are told apart only here, to choose the message. Other exception types pass
            // through unchanged.
            throw new SkeletonDataException(file, "(file)", e is FileNotFoundException or DirectoryNotFoundException
                ? $"file not found ({path})"
                : $"cannot be read: {e.Message}");
        }
        // The rig takes its name from the file: "hero.json" gives a rig named "hero", while errors
        // still say "hero.json".
        return Read(text, file, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads rig JSON text; <paramref name="file"/> names it in errors.</summary>
    public static SkeletonData Read(string json, string file, string? rigName = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SkeletonDataException(file, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {FirstSentence(e.Message)}");
        }
        // Elements are views into the document and stop working once it is disposed. The Reader
        // therefore has to finish inside this block, and the rig keeps only strings, numbers and
        // arrays copied out of it.
        using (doc)
        {
            return new Reader(file).Rig(doc.RootElement, rigName ?? Path.GetFileNameWithoutExtension(file));
        }
    }

    /// <summary>
    /// Cuts off the position details that the parser appends to its message, since the error
    /// already names the line. The full stop is kept: "Bad value. LineNumber: 2" becomes "Bad
    /// value.". A message without ". " is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message : message[..(i + 1)];
    }

    /// <summary>
    /// Holds the state of a single read: the file name for errors, the rig being filled and the
    /// skins read so far. A second rig needs a new instance, or its attachment checks would also
    /// see the first rig's skins.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Null until Rig has read the bones and slots, so Bones and Slots must not touch it; the
        /// skin and animation steps depend on it.
        /// </summary>
        private SkeletonData _data = null!;
        /// <summary>
        /// Gets the same skins as _data, in file order, for AnySkinHas to search.
        /// </summary>
        private readonly List<Skin> _skins = [];

        private SkeletonDataException Error(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// Slots need the bones, skins need the slots, and both the setup check and the attachment
        /// keys need every skin loaded. Moving a step up would make valid names fail as not found.
        /// </summary>
        public SkeletonData Rig(JsonElement root, string name)
        {
            Fields(root, "(root)", "bones", "slots", "skins", "animations");
            var bones = Bones(Required(root, "bones", "(root)"));
            // Leaving the field out gives a rig without slots, but an explicit null reaches Slots
            // and is refused because it is not an array.
            var slots = root.TryGetProperty("slots", out var s) ? Slots(s, bones) : [];
            _data = new SkeletonData(name, bones, slots);
            if (root.TryGetProperty("skins", out var skins)) Skins(skins);
            // Runs even when the file has no skins; a slot that names an attachment is then an
            // error.
            CheckSetupAttachments();
            if (root.TryGetProperty("animations", out var anims)) Animations(anims);
            return _data;
        }

        // ---- bones and slots ----

        private BoneData[] Bones(JsonElement el)
        {
            Kind(el, JsonValueKind.Array, "bones");
            var list = new List<BoneData>();
            var i = 0;
            foreach (var b in el.EnumerateArray())
            {
                var path = $"bones[{i}]";
                Fields(b, path, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
                var name = Name(b, path);
                // The list holds only the bones before this one, so the error points at the second
                // of two equal names.
                if (list.Exists(x => x.Name == name)) throw Error($"{path}.name", $"a second bone named '{name}'");
                BoneData? parent = null;
                if (OptionalString(b, "parent", path) is { } parentName)
                {
                    // Searching only the earlier bones forces parents to come first and rules out
                    // cycles. The Skeleton constructor relies on this when it fetches the parent
                    // from the array it is still filling, and so does the single pass that updates
                    // world transforms.
                    parent = list.Find(x => x.Name == parentName);
                    if (parent is null)
                    {
                        // This second scan only chooses between two messages. Entries further down
                        // have not been through Fields yet, so their kinds are tested before they
                        // are read. A bone naming itself as parent also matches and gets the "must
                        // be listed before" message.
                        var later = false;
                        foreach (var o in el.EnumerateArray())
                            if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == parentName)
                                later = true;
                        throw Error($"{path}.parent", later
                            ? $"bone '{parentName}' must be listed before its child '{name}'"
                            : $"bone '{parentName}' not found");
                    }
                }
                // The index has to equal the bone's position in the final array, because skeletons
                // and timelines use it to look the bone up. That is why i grows only after an
                // entry has been added.
                list.Add(new BoneData(i, name, parent)
                {
                    X = Number(b, "x", path, 0f),
                    Y = Number(b, "y", path, 0f),
                    Rotation = Number(b, "rotation", path, 0f),
                    ScaleX = Number(b, "scaleX", path, 1f),
                    ScaleY = Number(b, "scaleY", path, 1f),
                    Length = NonNegative(b, "length", path, 0f),
                });
                i++;
            }
            if (list.Count == 0) throw Error("bones", "a rig needs at least one bone");
            return [.. list];
        }

        private SlotData[] Slots(JsonElement el, BoneData[] bones)
        {
            Kind(el, JsonValueKind.Array, "slots");
            var list = new List<SlotData>();
            var i = 0;
            foreach (var s in el.EnumerateArray())
            {
                var path = $"slots[{i}]";
                Fields(s, path, "name", "bone", "attachment", "color");
                var name = Name(s, path);
                if (list.Exists(x => x.Name == name)) throw Error($"{path}.name", $"a second slot named '{name}'");
                // Read as optional only to share the type check: a missing bone and a null one
                // both end up as "missing".
                var boneName = OptionalString(s, "bone", path) ?? throw Error($"{path}.bone", "missing");
                var bone = Array.Find(bones, b => b.Name == boneName) ?? throw Error($"{path}.bone", $"bone '{boneName}' not found");
                // The attachment name is stored unchecked because the skins have not been read
                // yet; CheckSetupAttachments verifies it later.
                list.Add(new SlotData(i, name, bone)
                {
                    AttachmentName = OptionalString(s, "attachment", path),
                    Color = ColorField(s, "color", path, Color.white),
                });
                i++;
            }
            return [.. list];
        }

        // ---- skins ----

        private void Skins(JsonElement el)
        {
            Kind(el, JsonValueKind.Object, "skins");
            foreach (var skinProp in el.EnumerateObject())
            {
                var skinPath = $"skins.{skinProp.Name}";
                if (skinProp.Name.Length == 0) throw Error("skins", "a skin needs a name");
                // JsonDocument keeps repeated property names, so a duplicate does reach this loop.
                // Without the test, the dictionary in AddSkin would throw an ArgumentException
                // that names neither file nor field.
                if (_data.FindSkin(skinProp.Name) is not null) throw Error(skinPath, "a second skin of this name");
                Kind(skinProp.Value, JsonValueKind.Object, skinPath);
                var skin = new Skin(skinProp.Name);
                foreach (var slotProp in skinProp.Value.EnumerateObject())
                {
                    var slot = _data.FindSlot(slotProp.Name) ?? throw Error(skinPath, $"slot '{slotProp.Name}' not found");
                    var slotPath = $"{skinPath}.{slotProp.Name}";
                    Kind(slotProp.Value, JsonValueKind.Object, slotPath);
                    foreach (var att in slotProp.Value.EnumerateObject())
                    {
                        var path = $"{slotPath}.{att.Name}";
                        if (att.Name.Length == 0) throw Error(slotPath, "an attachment needs a name");
                        var a = att.Value;
                        Fields(a, path, "sprite", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "color");
                        // An entry as short as "leg": {} is complete: it draws the sprite named
                        // "leg" at the bone's origin.
                        var sprite = OptionalString(a, "sprite", path) ?? att.Name;
                        if (sprite.Length == 0) throw Error($"{path}.sprite", "must not be empty");
                        // Width and height may be given singly: SkeletonAnimation.SizeOf fills in
                        // the other from the sprite's proportions, so width 2 on a 4 by 6 sprite
                        // gives height 3.
                        var attachment = new SkinAttachment(att.Name, sprite)
                        {
                            X = Number(a, "x", path, 0f),
                            Y = Number(a, "y", path, 0f),
                            Rotation = Number(a, "rotation", path, 0f),
                            ScaleX = Number(a, "scaleX", path, 1f),
                            ScaleY = Number(a, "scaleY", path, 1f),
                            Width = NonNegative(a, "width", path, 0f),
                            Height = NonNegative(a, "height", path, 0f),
                            Color = ColorField(a, "color", path, Color.white),
                        };
                        if (!skin.Add(slot.Index, attachment)) throw Error(path, "a second attachment of this name in the slot");
                    }
                }
                _data.AddSkin(skin);
                _skins.Add(skin);
            }
        }

        /// <summary>
        /// Searches every skin, not just the default one, because an attachment may exist in a
        /// single costume. Passing this check does not mean that the skin worn later has it;
        /// Skeleton.GetAttachment can still return null.
        /// </summary>
        private bool AnySkinHas(int slot, string attachment)
        {
            foreach (var s in _skins)
                if (s.GetAttachment(slot, attachment) is not null) return true;
            return false;
        }

        private void CheckSetupAttachments()
        {
            foreach (var s in _data.Slots)
                if (s.AttachmentName is { } a && !AnySkinHas(s.Index, a))
                    throw Error($"slots[{s.Index}].attachment", $"no skin has an attachment '{a}' for slot '{s.Name}'");
        }

        // ---- animations ----

        private void Animations(JsonElement el)
        {
            Kind(el, JsonValueKind.Object, "animations");
            foreach (var prop in el.EnumerateObject())
            {
                var path = $"animations.{prop.Name}";
                if (prop.Name.Length == 0) throw Error("animations", "an animation needs a name");
                if (_data.FindAnimation(prop.Name) is not null) throw Error(path, "a second animation of this name");
                var a = prop.Value;
                Fields(a, path, "duration", "bones", "slots");
                // Latest key time over all timelines of this animation, raised through the ref
                // parameter by KeyTime. It must start again at 0 for each animation.
                var last = 0f;
                var bones = new List<BoneTimeline>();
                var attachments = new List<SlotAttachmentTimeline>();
                var colors = new List<SlotColorTimeline>();
                if (a.TryGetProperty("bones", out var bonesEl))
                {
                    Kind(bonesEl, JsonValueKind.Object, $"{path}.bones");
                    foreach (var b in bonesEl.EnumerateObject())
                    {
                        var bone = _data.FindBone(b.Name) ?? throw Error(path, $"bone '{b.Name}' not found");
                        var bonePath = $"{path}.bones.{b.Name}";
                        Fields(b.Value, bonePath, "rotate", "translate", "scale");
                        foreach (var t in b.Value.EnumerateObject())
                        {
                            // The last arm can only mean "scale", because Fields has refused every
                            // other name. A new timeline field needs its own arm here as well as a
                            // place in the allowed list, or it would be read as scale.
                            var kind = t.Name switch
                            {
                                "rotate" => BoneTimelineKind.Rotate,
                                "translate" => BoneTimelineKind.Translate,
                                _ => BoneTimelineKind.Scale,
                            };
                            bones.Add(BoneKeys(t.Value, $"{bonePath}.{t.Name}", bone.Index, kind, ref last));
                        }
                    }
                }
                if (a.TryGetProperty("slots", out var slotsEl))
                {
                    Kind(slotsEl, JsonValueKind.Object, $"{path}.slots");
                    foreach (var s in slotsEl.EnumerateObject())
                    {
                        var slot = _data.FindSlot(s.Name) ?? throw Error(path, $"slot '{s.Name}' not found");
                        var slotPath = $"{path}.slots.{s.Name}";
                        Fields(s.Value, slotPath, "attachment", "color");
                        if (s.Value.TryGetProperty("attachment", out var att))
                            attachments.Add(AttachmentKeys(att, $"{slotPath}.attachment", slot, ref last));
                        if (s.Value.TryGetProperty("color", out var col))
                            colors.Add(ColorKeys(col, $"{slotPath}.color", slot.Index, ref last));
                    }
                }
                // Timelines ending at 0.4 and 0.25 give a duration of 0.4. A stated 0.5 is
                // accepted and leaves the end of the pass without keys, while 0.3 is refused
                // because it would cut off the last key. An animation without keys and without a
                // stated duration lasts 0 seconds.
                var duration = last;
                if (a.TryGetProperty("duration", out _))
                {
                    // The field is known to be present, so the fallback is not used; a null here
                    // is an error.
                    duration = NonNegative(a, "duration", path, 0f);
                    if (duration < last) throw Error($"{path}.duration", $"{duration} is shorter than the last key's time ({last})");
                }
                // AddAnimation also records the rig as the animation's owner, which
                // RigAnimation.Apply compares before it uses the indices stored in the timelines.
                _data.AddAnimation(new RigAnimation(prop.Name, duration, [.. bones], [.. attachments], [.. colors]));
            }
        }

        private BoneTimeline BoneKeys(JsonElement el, string path, int bone, BoneTimelineKind kind, ref float last)
        {
            // Checks that the element is a non-empty array before its length sizes the four
            // arrays. They run in parallel: BoneTimeline.Apply reads all of them with one key
            // index.
            var n = KeyCount(el, path);
            var times = new float[n];
            var x = new float[n];
            var y = new float[n];
            var curves = new CurveType[n];
            var i = 0;
            foreach (var k in el.EnumerateArray())
            {
                var kp = $"{path}[{i}]";
                // A rotation uses only x for its angle; y stays 0 and is ignored when the timeline
                // is applied.
                if (kind == BoneTimelineKind.Rotate)
                {
                    Fields(k, kp, "time", "angle", "curve");
                    x[i] = Number(k, "angle", kp, 0f);
                }
                else
                {
                    Fields(k, kp, "time", "x", "y", "curve");
                    // A left-out axis gets the value that changes nothing: 1 where keys multiply,
                    // 0 where they add. A scale key with only "x": 2 doubles the width and keeps
                    // the height.
                    var d = kind == BoneTimelineKind.Scale ? 1f : 0f;
                    x[i] = Number(k, "x", kp, d);
                    y[i] = Number(k, "y", kp, d);
                }
                // Must be stored before the next key is read, since KeyTime compares each time
                // with the entry before it.
                times[i] = KeyTime(k, kp, times, i, ref last);
                // The last key's curve is checked like the others, though no later key exists for
                // it to lead to.
                curves[i] = Curve(k, kp);
                i++;
            }
            return new BoneTimeline(bone, kind, times, x, y, curves);
        }

        private SlotAttachmentTimeline AttachmentKeys(JsonElement el, string path, SlotData slot, ref float last)
        {
            var n = KeyCount(el, path);
            var times = new float[n];
            var names = new string?[n];
            var i = 0;
            foreach (var k in el.EnumerateArray())
            {
                var kp = $"{path}[{i}]";
                Fields(k, kp, "time", "name");
                // OptionalString returns null both for a missing field and for a written null.
                // Here null is a real value that hides the slot, so absence has to be caught
                // first.
                if (!k.TryGetProperty("name", out _)) throw Error($"{kp}.name", "missing (use null to hide the slot)");
                var name = OptionalString(k, "name", kp);
                if (name is not null && !AnySkinHas(slot.Index, name))
                    throw Error($"{kp}.name", $"no skin has an attachment '{name}' for slot '{slot.Name}'");
                names[i] = name;
                times[i] = KeyTime(k, kp, times, i, ref last);
                i++;
            }
            return new SlotAttachmentTimeline(slot.Index, times, names);
        }

        private SlotColorTimeline ColorKeys(JsonElement el, string path, int slot, ref float last)
        {
            var n = KeyCount(el, path);
            var times = new float[n];
            var colors = new Color[n];
            var curves = new CurveType[n];
            var i = 0;
            foreach (var k in el.EnumerateArray())
            {
                var kp = $"{path}[{i}]";
                Fields(k, kp, "time", "color", "curve");
                // Only absence is an error here; a written null goes on to ColorField and becomes
                // white.
                if (!k.TryGetProperty("color", out _)) throw Error($"{kp}.color", "missing");
                colors[i] = ColorField(k, "color", kp, Color.white);
                times[i] = KeyTime(k, kp, times, i, ref last);
                curves[i] = Curve(k, kp);
                i++;
            }
            return new SlotColorTimeline(slot, times, colors, curves);
        }

        /// <summary>
        /// Every timeline reader calls this first. The kind test has to come before GetArrayLength,
        /// which throws an InvalidOperationException on anything but an array.
        /// </summary>
        private int KeyCount(JsonElement el, string path)
        {
            Kind(el, JsonValueKind.Array, path);
            var n = el.GetArrayLength();
            if (n == 0) throw Error(path, "needs at least one key");
            return n;
        }

        private float KeyTime(JsonElement k, string path, float[] times, int i, ref float last)
        {
            var t = NonNegative(k, "time", path, 0f);
            // Equal times are allowed and make a jump: with two keys at 0.5, CurveMath.Segment
            // picks the later one from 0.5 on. A decreasing time would break its binary search.
            if (i > 0 && t < times[i - 1])
                throw Error($"{path}.time", $"{t} comes before the previous key's time ({times[i - 1]})");
            if (t > last) last = t;
            return t;
        }

        /// <summary>
        /// A missing or null curve means linear. The match is exact, so "Linear" with a capital is
        /// refused.
        /// </summary>
        private CurveType Curve(JsonElement k, string path) => OptionalString(k, "curve", path) switch
        {
            null or "linear" => CurveType.Linear,
            "stepped" => CurveType.Stepped,
            "smooth" => CurveType.Smooth,
            var other => throw Error($"{path}.curve", $"'{other}' is not one of \"linear\", \"stepped\", \"smooth\""),
        };

        // ---- values ----

        private void Kind(JsonElement el, JsonValueKind kind, string path)
        {
            // The message knows two expectations only, so any kind other than Array would be
            // described as an object.
            if (el.ValueKind != kind)
                throw Error(path, $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, found {Describe(el)}");
        }

        /// <summary>
        /// Call this before reading any field of an element: it also proves that the element is an
        /// object, without which TryGetProperty would throw an InvalidOperationException. Names are
        /// compared with exact case, so "scalex" is refused.
        /// </summary>
        private void Fields(JsonElement el, string path, params string[] allowed)
        {
            Kind(el, JsonValueKind.Object, path);
            foreach (var p in el.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Error(path, $"unknown field '{p.Name}' (expected one of {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// At the root the field stands alone in the error, as "bones" and not "(root).bones".
        /// </summary>
        private JsonElement Required(JsonElement el, string name, string path) =>
            el.TryGetProperty(name, out var v) ? v : throw Error(path == "(root)" ? name : $"{path}.{name}", "missing");

        private string Name(JsonElement el, string path)
        {
            var name = OptionalString(el, "name", path) ?? throw Error($"{path}.name", "missing");
            return name.Length > 0 ? name : throw Error($"{path}.name", "must not be empty");
        }

        /// <summary>
        /// Treats null like a missing field; callers that must tell them apart test with
        /// TryGetProperty first.
        /// </summary>
        private string? OptionalString(JsonElement el, string name, string path)
        {
            if (!el.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind == JsonValueKind.String
                ? v.GetString()
                : throw Error($"{path}.{name}", $"expected a string, found {Describe(v)}");
        }

        /// <summary>
        /// Unlike the string reader, this falls back only when the field is absent; a written null
        /// is an error.
        /// </summary>
        private float Number(JsonElement el, string name, string path, float fallback)
        {
            if (!el.TryGetProperty(name, out var v)) return fallback;
            // The kind comes first because TryGetSingle throws on a non-number. The finite test is
            // needed too: 1e40 is valid JSON but too large for a float and can come back as
            // infinity, which would spread through every transform.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Error($"{path}.{name}", $"expected a number, found {Describe(v)}");
            return f;
        }

        private float NonNegative(JsonElement el, string name, string path, float fallback)
        {
            var f = Number(el, name, path, fallback);
            return f >= 0f ? f : throw Error($"{path}.{name}", $"must be 0 or more, found {f}");
        }

        /// <summary>
        /// Turns the FormatException raised for malformed text into an error that names the field,
        /// so callers of Read meet one exception type for bad rig content.
        /// </summary>
        private Color ColorField(JsonElement el, string name, string path, Color fallback)
        {
            var text = OptionalString(el, name, path);
            if (text is null) return fallback;
            try
            {
                return Color.Hex(text);
            }
            catch (FormatException)
            {
                throw Error($"{path}.{name}", $"'{text}' is not a colour (\"#rgb\", \"#rrggbb\" or \"#rrggbbaa\")");
            }
        }

        /// <summary>
        /// Words the offending value for the "found ..." part of errors. Numbers are quoted as
        /// written in the file, so 1e40 shows as "the number 1e40" and not as a converted float.
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            _ => "an object",
        };
    }
}
