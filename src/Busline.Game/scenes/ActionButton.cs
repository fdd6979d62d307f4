using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>
/// What a button does when its action needs an argument (a level number) or must be held back: the button is bound to
/// <see cref="Press"/>, which does nothing while any of its lock markers is shown.
/// </summary>
public sealed class ActionButton : Component
{
    /// <summary>While any of these is shown the button is locked.</summary>
    public List<SceneObject> locks = new();

    public Action? onPress;

    public bool IsLocked
    {
        get
        {
            for (int i = 0; i < locks.Count; i++)
                if (locks[i].ActiveInHierarchy) return true;
            return false;
        }
    }

    public void Press()
    {
        if (IsLocked) return;
        onPress?.Invoke();
    }
}
