
namespace Vitaro.Engine.Text;

/// <summary>The faces the UI draws with: body text, bold (also the rich text's &lt;b&gt;) and the counter face for numbers.</summary>
public enum FontFace
{
    Regular,
    Bold,
    Counter,
}
