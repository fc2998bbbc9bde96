using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>Shows how much of a field's length limit its text uses ("12/16"), in the warning colour once it is full.</summary>
internal sealed class LengthCounter : Component
{
    private static readonly Color Full = Color.FromHex("#D9534F");

    public InputField? field;
    public Label? label;
    private Color _normal;
    private int _shown = -1;

    protected override void Start() => _normal = label?.Color ?? Color.White;

    protected override void Update()
    {
        if (field is null || label is null || field.Text.Length == _shown) return;
        _shown = field.Text.Length;
        label.Node.SetActive(_shown > 0);
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{_shown}/{field.MaxLength}");
        label.Color = _shown >= field.MaxLength ? Full : _normal;
    }
}
