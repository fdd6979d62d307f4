using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.foundations;

/// <summary>
/// The splash screen: holds the game still behind the privacy notice until it has been accepted once, counts to
/// 100 % in 8 seconds with a turning spinner, then opens the main menu.
/// </summary>
public sealed class LoadingScript : Component
{
    public SceneObject? LoadingMenu;
    public Label? loadingPercent;
    public SceneObject? Spinner;
    public float loadpercent;
    public SceneObject? anouncement;

    protected override void Start()
    {
        int policy = Context.Store.GetInt(PrefKeys.Policy);
        if (policy == 0)
        {
            Clock.TimeScale = 0f;
            anouncement?.SetActive(true);
        }
        else if (policy == 1)
        {
            Clock.TimeScale = 1f;
            anouncement?.SetActive(false);
        }
        loadpercent = 0f;
    }

    protected override void Update()
    {
        loadpercent += Clock.DeltaTime * 100f / 8f;
        loadingPercent?.SetNumber((int)MathF.Floor(loadpercent), "%");
        Spinner?.Transform.Rotate(new System.Numerics.Vector3(0, 0, 50f * Clock.DeltaTime));
        if (loadpercent >= 100f)
        {
            LoadingMenu?.SetActive(false);
            Context.Director.LoadScene("MainMenu");
        }
    }
}
