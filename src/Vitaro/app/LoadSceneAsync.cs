using System.Collections;
using Vitaro.Engine.Core;

namespace Vitaro.App;

/// <summary>The first scene's loader: replaces it with the scene "main" in the background.</summary>
public sealed class LoadSceneAsync : Component
{
    public const string mainScene = "main";

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        var operation = SceneManager.LoadSceneAsync(mainScene);
        while (!operation.isDone)
            yield return null;
    }
}
