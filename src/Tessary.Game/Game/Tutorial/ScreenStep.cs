/*
 * Keeps the end screen hidden from Init until StartStep swaps it in for both trays and locks the
 * board's rotation; pressing play then runs the inherited EndStep.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>The closing screen: the trays go, and its play button leaves the tutorial.</summary>
public class ScreenStep : BaseTutorialStep
{
    public Board board = null!;
    public ShapeTray shapeTray = null!;
    public BoosterTray boosterTray = null!;
    public GameObject endScreen = null!;
    public Button playButton = null!;

    public override void Init() => endScreen.SetActive(false);

    public override void StartStep()
    {
        shapeTray.GameObject.SetActive(false);
        boosterTray.GameObject.SetActive(false);
        board.BlockRotation();
        playButton.OnClick.AddListener(Play);
        endScreen.SetActive(true);
    }

    private void Play()
    {
        // Unhooked first, so another press during delayToNextStep starts no second hand-over
        // coroutine.
        playButton.OnClick.RemoveListener(Play);
        EndStep();
    }
}
