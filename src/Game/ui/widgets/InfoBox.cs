using Engine;

namespace Runtime;

/// <summary>A note for whoever builds a template; it does nothing while the game runs.</summary>
public sealed class InfoBox : Component
{
    public string _TextInfo = "";

    public void SetText(string txt) => _TextInfo = txt;
}
