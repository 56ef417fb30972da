using System.Text.Json;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Objects;

/// <summary>The setup of one character as the art describes it in characters/&lt;name&gt;/rig.json: bones, slots
/// (back to front), their attachments and the skins. A rig adds its own bones and props on top, then
/// <see cref="Builder"/> turns it into a rig builder for the animations.
/// Keys: a slot shows the attachment keyed by its own name in the setup pose, so a skin swaps that key;
/// every attachment is also keyed by its own name, which animations use to swap faces and hands.</summary>
internal sealed class RigSheet
{
    public sealed record BoneRow(string Name, string? Parent, float X, float Y);

    public sealed class SlotRow(string name, string bone, string? setup)
    {
        public string Name { get; } = name;
        public string Bone { get; set; } = bone;
        public string? Setup { get; } = setup;
        public Dictionary<string, Part> Parts { get; } = new(StringComparer.Ordinal);
    }

    public sealed record Part(string Path, float X, float Y, float ScaleX = 1f, float ScaleY = 1f);

    public string Character { get; }
    public List<BoneRow> Bones { get; } = [];
    public List<SlotRow> Slots { get; } = [];
    public Dictionary<string, Dictionary<string, string?>> Skins { get; } = new(StringComparer.Ordinal);

    RigSheet(string character) => Character = character;

    /// <summary>Reads the art's description; a missing or broken file is logged and gives an empty sheet.</summary>
    public static RigSheet Load(string character)
    {
        var sheet = new RigSheet(character);
        var relative = $"characters/{character}/rig.json";
        var file = AssetFolder.PathOf("art", relative);
        if (file == null || !File.Exists(file))
        {
            Content.Missing("rig", relative);
            Debug.LogError($"Rig \"{character}\": {relative} not found");
            return sheet;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            sheet.Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.LogError($"Rig \"{character}\": {relative} is not readable: {e.Message}");
            sheet.Bones.Clear();
            sheet.Slots.Clear();
            sheet.Skins.Clear();
        }
        return sheet;
    }

    void Read(JsonElement root)
    {
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            var parent = b.GetProperty("parent");
            Bones.Add(new BoneRow(b.GetProperty("name").GetString()!,
                parent.ValueKind == JsonValueKind.Null ? null : parent.GetString(),
                b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle()));
        }
        var attachments = root.GetProperty("attachments");
        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            var setup = s.GetProperty("attachment");
            var row = new SlotRow(s.GetProperty("name").GetString()!, s.GetProperty("bone").GetString()!,
                setup.ValueKind == JsonValueKind.Null ? null : setup.GetString());
            if (attachments.TryGetProperty(row.Name, out var parts))
                foreach (var p in parts.EnumerateObject())
                    row.Parts[p.Name] = new Part($"characters/{Character}/{p.Value.GetProperty("file").GetString()}",
                        p.Value.GetProperty("x").GetSingle(), p.Value.GetProperty("y").GetSingle());
            Slots.Add(row);
        }
        foreach (var skin in root.GetProperty("skins").EnumerateObject())
        {
            var swaps = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var sw in skin.Value.EnumerateObject())
                swaps[sw.Name] = sw.Value.ValueKind == JsonValueKind.Null ? null : sw.Value.GetString();
            Skins[skin.Name] = swaps;
        }
    }

    public BoneRow? Bone(string name) => Bones.Find(b => b.Name == name);
    public SlotRow? Slot(string name) => Slots.Find(s => s.Name == name);

    public Vector2 WorldOf(string bone)
    {
        var p = Vector2.Zero;
        for (var b = Bone(bone); b != null; b = b.Parent == null ? null : Bone(b.Parent)) p += new Vector2(b.X, b.Y);
        return p;
    }

    /// <summary>A new bone, inserted right after its parent so parents still come first.</summary>
    public void AddBone(string name, string parent, float x, float y)
    {
        int at = Bones.FindIndex(b => b.Name == parent);
        Bones.Insert(at < 0 ? Bones.Count : at + 1, new BoneRow(name, parent, x, y));
    }

    /// <summary>Moves a slot onto another bone without moving its pictures (so the new bone can swing them).</summary>
    public void Rehang(string slot, string bone)
    {
        var row = Slot(slot);
        if (row == null) return;
        var shift = WorldOf(bone) - WorldOf(row.Bone);
        foreach (var key in row.Parts.Keys.ToList())
        {
            var p = row.Parts[key];
            row.Parts[key] = p with { X = p.X - shift.X, Y = p.Y - shift.Y };
        }
        row.Bone = bone;
    }

    /// <summary>A slot of the rig's own (a prop, an effect), inserted in front of <paramref name="after"/>.</summary>
    public SlotRow AddSlot(string name, string bone, string? after, string? setup = null)
    {
        var row = new SlotRow(name, bone, setup);
        int at = after == null ? Slots.Count : Slots.FindIndex(s => s.Name == after) + 1;
        Slots.Insert(at <= 0 ? Slots.Count : at, row);
        return row;
    }

    public RigBuilder Builder(float mix = 0.15f)
    {
        var rig = new RigBuilder(Character).Mix(mix);
        foreach (var b in Bones) rig.Bone(b.Name, b.Parent, b.X, b.Y);
        foreach (var s in Slots)
        {
            Part? setup = s.Setup != null && s.Parts.TryGetValue(s.Setup, out var sp) ? sp : null;
            var first = setup ?? (s.Parts.Count > 0 ? s.Parts.Values.First() : null);
            if (first == null)
            {
                rig.Slot(s.Name, s.Bone, (Sprite?)null);
                continue;
            }
            rig.Slot(s.Name, s.Bone, first.Path, first.X, first.Y, 0f, first.ScaleX, first.ScaleY);
            if (setup == null) rig.Attach(s.Name, s.Name, (Sprite?)null);
            foreach (var (key, p) in s.Parts) rig.Attach(s.Name, key, p.Path, p.X, p.Y, 0f, p.ScaleX, p.ScaleY);
        }
        foreach (var (skin, swaps) in Skins)
        {
            if (skin == Engine.Animation.Skin.DefaultName) continue;
            rig.Skin(skin, sb =>
            {
                foreach (var (slot, part) in swaps)
                {
                    var row = Slot(slot);
                    if (row == null) continue;
                    if (part == null) sb.Hide(slot);
                    else if (row.Parts.TryGetValue(part, out var p)) sb.Attach(slot, slot, p.Path, p.X, p.Y, 0f, p.ScaleX, p.ScaleY);
                    else Debug.LogError($"Rig \"{Character}\": skin \"{skin}\" names the unknown part \"{part}\" of slot \"{slot}\"");
                }
            });
        }
        return rig;
    }
}
