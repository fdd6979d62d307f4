using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>
/// Where the main panel's avatar pictures sit on top of each other: only the picture of the stored avatar is drawn,
/// so choosing another avatar shows it even though the earlier pictures stay switched on.
/// </summary>
public sealed class AvatarSlot : Component
{
    public List<SceneObject> pictures = new();

    private readonly List<List<UIElement>> _parts = new();
    private int _drawn = -2;

    protected override void Start()
    {
        for (int i = 0; i < pictures.Count; i++)
        {
            var parts = new List<UIElement>();
            pictures[i].GetComponentsInChildren(parts, includeInactive: true);
            _parts.Add(parts);
        }
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int avatar = Context.Store.GetInt(PrefKeys.Avatar);
        if (avatar == _drawn) return;
        _drawn = avatar;
        for (int i = 0; i < _parts.Count; i++)
        {
            var parts = _parts[i];
            for (int j = 0; j < parts.Count; j++) parts[j].Enabled = i == avatar;
        }
    }
}
