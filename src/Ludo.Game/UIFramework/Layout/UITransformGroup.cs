using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace ZorvikUiFramework;

/// <summary>Restores the current skin's layout snapshot onto this node and every node below it when the panel starts.</summary>
public sealed class UITransformGroup : UIFramework
{
    private List<Node>? _rectsOfChildrenIncludingParent;

    public UITransformStyle? _style;

    /// <summary>While set, restoring is suspended so that the layout can be edited.</summary>
    public bool editTransform;

    /// <summary>Stores the current placement of every rectangle as the current skin's snapshot.</summary>
    public void CopyTransform()
    {
        var rects = Rects();
        if (_style?.currentStyle is not { } entry)
        {
            LogMissingStyle();
            return;
        }
        entry.CacheTransform(LayoutSnapshot.Capture(rects));
    }

    /// <summary>Places every rectangle from the current skin's snapshot.</summary>
    public void UpdateTransform()
    {
        Rects();
        if (_style?.currentStyle is null)
        {
            LogMissingStyle();
            return;
        }
        RestoreTransform();
    }

    public void RestoreTransform()
    {
        if (editTransform) return;
        if (_style?.currentStyle is not { } entry || string.IsNullOrEmpty(entry._transformJson))
        {
            LogMissingStyle();
            return;
        }
        if (!LayoutSnapshot.Restore(entry._transformJson, Rects()))
            EngineLog.Error($"The layout snapshot of {Node.Name} is not readable.");
    }

    // Restoring waits for the first frame, when the whole panel exists.
    protected override void OnCreated()
    {
    }

    protected override void ApplyStyle() => UpdateTransform();

    protected override void Start() => UpdateTransform();

    private List<Node> Rects() => _rectsOfChildrenIncludingParent ??= Node.SelfAndDescendants().ToList();

    private void LogMissingStyle() => EngineLog.Error("Style asset is not assigned to " + Node.Name);
}
