namespace Emblema.Settings;

/// <summary>The ten-step tutorial of the answer screen: text panels that slide, a focus frame that glides.</summary>
public sealed class tutorialEditor : Component
{
    public float step = -0.01f;
    public int destination;

    public void NextStep()
    {
    }

    public void PreviosStep()
    {
    }
}
