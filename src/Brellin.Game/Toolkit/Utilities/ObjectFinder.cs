/*
 * Looks up objects by exact, case-sensitive name and, separately, generates random codes. Find
 * hands the root objects of the scenes to Search, which checks an object before its children and
 * goes down each branch in full; the first match ends the walk, so later objects of the same name
 * are not seen.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;

namespace Brellin;

/// <summary>Finds a loaded object by exact name, inactive ones included.</summary>
public static class ObjectFinder
{
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The kept scene comes last, and Distinct stops it being walked twice if it is also among
        // the loaded ones.
        var scenes = SceneManager.LoadedScenes.Append(SceneManager.KeptScene).Distinct();
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (Search(root.Transform, name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? Search(Transform transform, string name)
    {
        if (transform.GameObject.Name == name)
        {
            return transform.GameObject;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (Search(transform.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>Random codes of capital letters and digits.</summary>
public static class RandomString
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string Generate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var random = new Random();
        return string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                // Next excludes its upper bound, so the index runs from 0 to 35 within the 36
                // characters.
                span[i] = Alphabet[r.Next(Alphabet.Length)];
            }
        });
    }
}
