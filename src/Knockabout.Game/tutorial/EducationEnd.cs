using System.Collections;

namespace Knockabout.Game.Tutorial;

/// <summary>The endings every tutorial shares: back to the sandbox after a win, the same scene again after a failure.</summary>
public static class EducationEnd
{
    public const float BackDelay = 0.5f, RetryDelay = 0.75f;

    public static IEnumerator BackToSandbox(Behaviour owner)
    {
        yield return new WaitForSeconds(BackDelay);
        owner.SceneManager.LoadScene(EducationMenu.SandboxIndex);
    }

    public static IEnumerator Retry(Behaviour owner)
    {
        yield return new WaitForSeconds(RetryDelay);
        owner.SceneManager.LoadScene(owner.SceneManager.ActiveScene.buildIndex);
    }
}
