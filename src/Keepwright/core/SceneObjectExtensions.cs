using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Core;

/// <summary>How the game activates, copies, re-parents and destroys scene objects and components.</summary>
public static class SceneObjectExtensions
{
    public static void Activate(this SceneObject obj) => obj.SetActive(true);
    public static void Deactivate(this SceneObject obj) => obj.SetActive(false);

    public static T Activate<T>(this T component) where T : Component => component.SetActive(true);
    public static T Deactivate<T>(this T component) where T : Component => component.SetActive(false);

    public static T SetActive<T>(this T component, bool active) where T : Component
    {
        component.SceneObject.SetActive(active);
        return component;
    }

    /// <summary>Re-parents the behaviour's object; a null parent moves it to the top level.</summary>
    public static T SetParent<T>(this T behaviour, Transform? parent, bool worldPositionStays) where T : BaseBehaviour
    {
        behaviour.transform.SceneObject.SetParent(parent?.SceneObject, worldPositionStays);
        return behaviour;
    }

    /// <summary>
    /// Runs the builder that made the source, under parent (null: beside the source) with the
    /// template's local placement. An empty name keeps the default copy name.
    /// </summary>
    public static SceneObject? Copy(this SceneObject? source, Transform? parent = null, string? name = null, bool activate = true)
    {
        if (source == null)
        {
            Log.Error("Null prefab");
            return null;
        }
        return Templates.Copy(source, parent?.SceneObject, name, activate);
    }

    /// <summary>The T of a copy of the source's object; null when the copy has none.</summary>
    public static T? Copy<T>(this T? source, Transform? parent = null, string? name = null, bool activate = true) where T : Component
    {
        if (source == null)
        {
            Log.Error("Null prefab");
            return null;
        }
        return source.SceneObject.Copy(parent, name, activate)?.GetComponent<T>();
    }

    /// <summary>A delay of 0 or less destroys now, a positive one after that many seconds.</summary>
    public static void Destroy(this SceneObject? obj, float delay = 0f)
    {
        if (obj == null)
        {
            Log.Error("Can't destroy null obj");
            return;
        }
        SceneObject.Destroy(obj, delay);
    }

    public static void DestroyComponent(this Component? component, float delay = 0f)
    {
        if (component == null)
        {
            Log.Error("Can't destroy null obj");
            return;
        }
        SceneObject.Destroy(component, delay);
    }

    /// <summary>Destroys the object's T component.</summary>
    public static void Destroy<T>(this SceneObject? obj, float delay = 0f) where T : Component
    {
        if (obj == null)
        {
            Log.Error("Can't destroy null obj");
            return;
        }
        obj.GetComponent<T>().DestroyComponent(delay);
    }

    /// <summary>Destroys the component's whole object.</summary>
    public static void DestroyGO<T>(this T? component, float delay = 0f) where T : Component
    {
        if (component == null)
        {
            Log.Error("Can't destroy null component");
            return;
        }
        component.SceneObject.Destroy(delay);
    }

    /// <summary>Heading in degrees in the ground plane: +x 0, -z 90, -x 180, +z 270.</summary>
    public static float XZDirectionToAngle(this Vector3 direction)
    {
        float angle = MathF.Atan2(-direction.Z, direction.X) * 57.29578f;
        return angle < 0f ? angle + 360f : angle;
    }
}
