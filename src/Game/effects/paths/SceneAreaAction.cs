using Engine;
using TQ.Utility;

namespace Framework;

/// <summary>An area action whose enter and leave events are set up in the scene: each calls its targets with (transform, args).</summary>
public class SceneAreaAction : SceneAreaActionBase
{
    public SceneAreaEvent? onEnter = new();
    public string onEnterArgs = "";
    public SceneAreaEvent? onLeave = new();
    public string onLeaveArgs = "";

    public override void OnObjectEnter(Transform t) => onEnter?.Invoke(t, onEnterArgs);

    public override void OnObjectLeave(Transform t) => onLeave?.Invoke(t, onLeaveArgs);

    /// <summary>
    /// A scene event taking a transform and a text: a list of targets, each an object path ("root/child") and the
    /// name of a public method that one of that object's components declares with (Transform, string) parameters.
    /// Code can add handlers too. A target that is missing or fails is logged and the next one still runs.
    /// </summary>
    public class SceneAreaEvent
    {
        public List<SceneAreaEventTarget> targets = new();
        readonly List<Action<Transform, string>> _handlers = new();

        public void AddListener(Action<Transform, string> handler) => _handlers.Add(handler);

        public void RemoveListener(Action<Transform, string> handler) => _handlers.Remove(handler);

        public void Invoke(Transform t, string args)
        {
            foreach (var target in targets) target.Call(t, args);
            foreach (var handler in _handlers.ToArray())
            {
                try { handler(t, args); }
                catch (Exception e) { GameLog.LogError($"SceneAreaAction: a handler failed: {e.Message}"); }
            }
        }
    }

    /// <summary>One target of a <see cref="SceneAreaEvent"/>.</summary>
    public class SceneAreaEventTarget
    {
        public string path = "";
        public string method = "";

        internal void Call(Transform t, string args)
        {
            var target = Resolve(path);
            if (target is null)
            {
                GameLog.LogError($"SceneAreaAction: no object \"{path}\" for {method}");
                return;
            }
            foreach (var component in target.GetComponents<Component>())
            {
                var m = component.GetType().GetMethod(method, [typeof(Transform), typeof(string)]);
                if (m is null) continue;
                try { m.Invoke(component, [t, args]); }
                catch (System.Reflection.TargetInvocationException e)
                {
                    GameLog.LogError($"SceneAreaAction: {component.GetType().Name}.{method} on \"{path}\" failed: {(e.InnerException ?? e).Message}");
                }
                return;
            }
            GameLog.LogError($"SceneAreaAction: no component of \"{path}\" has {method}(Transform, string)");
        }

        static GameObject? Resolve(string path)
        {
            int slash = path.IndexOf('/');
            var root = GameObject.Find(slash < 0 ? path : path[..slash]);
            if (root is null || slash < 0) return root;
            return root.transform.Find(path[(slash + 1)..])?.gameObject;
        }
    }
}
