using Engine.Core;
using Engine.UI;

/// <summary>An editor note placed in a scene for the people who edit it. The game never reads it; it does nothing.</summary>
public sealed class Readme : Component
{
    public Sprite? icon;
    public string title = "";
    public List<Section> sections = [];
    public bool loadedLayout;

    /// <summary>One part of the note.</summary>
    public sealed class Section
    {
        public string heading = "";
        public string text = "";
        public string linkText = "";
        public string url = "";
    }
}
