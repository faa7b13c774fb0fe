/*
 * Finds attachments by slot index and name together, so one name can stand for different pictures
 * in different slots.
 */
namespace MeadowDash.Engine;

/// <summary>A named set of attachments, keyed by slot and attachment name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), SkinAttachment> _attachments = new();

    internal Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => _attachments.Count;

    public SkinAttachment? GetAttachment(int slotIndex, string attachmentName) =>
        _attachments.GetValueOrDefault((slotIndex, attachmentName));

    /// <summary>
    /// The first attachment under a slot and name stays; a duplicate is not stored and returns
    /// false.
    /// </summary>
    internal bool Add(int slotIndex, SkinAttachment attachment) => _attachments.TryAdd((slotIndex, attachment.Name), attachment);

    public override string ToString() => $"Skin {Name}";
}
