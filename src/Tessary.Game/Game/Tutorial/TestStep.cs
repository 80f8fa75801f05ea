using Tessary.Engine;

namespace Tessary;

/// <summary>A stand-in step for trying a tutorial on the desktop: Q ends it.</summary>
public class TestStep : BaseTutorialStep
{
    protected override void OnUpdate()
    {
        if (Input.KeyWentDown(Key.Q)) EndStep();
    }
}
