using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

/// <summary>
/// Makes scene objects from a checked model: first every object and component of a file, then
/// their field values, so that references may point anywhere in the file. Runs inside a batch,
/// so no component wakes before the whole tree is wired.
/// </summary>
internal static class ContentBuilder
{
    public static void BuildScene(SceneModel scene, Runtime runtime)
    {
        using (runtime.BeginBatch())
        {
            var made = new List<(ObjectNode, GameObject)>();
            var roots = new List<GameObject>(scene.Objects.Count);
            foreach (ObjectNode node in scene.Objects)
            {
                GameObject go = runtime.CreateObject(node.Name);
                Make(node, go, runtime, made, isTemplateRoot: false, scene.File);
                roots.Add(go);
            }
            SetFields(made, scene.File, roots, root: null, runtime);
        }
    }

    /// <summary>Builds a template's objects under a root the caller has created and placed.</summary>
    public static void BuildTemplate(TemplateModel template, GameObject root)
    {
        Runtime runtime = root.Runtime;
        using (runtime.BeginBatch())
        {
            var made = new List<(ObjectNode, GameObject)>();
            Make(template.Root, root, runtime, made, isTemplateRoot: true, template.File);
            SetFields(made, template.File, top: null, root, runtime);
        }
    }

    private static void Make(ObjectNode node, GameObject go, Runtime runtime, List<(ObjectNode, GameObject)> made, bool isTemplateRoot, string file)
    {
        if (node.Instance != null) BuildTemplate(node.Instance, go);
        // An instance's object is the template's: its components are written there.
        go.ContentFile ??= file;
        if (!isTemplateRoot)
        {
            go.Name = node.Name;
            if (node.Position is Vec3 p) go.Transform.LocalPosition = p;
            if (node.Rotation is Quat q) go.Transform.LocalRotation = q;
        }
        if (node.Scale is Vec3 s) go.Transform.LocalScale = s;
        if (node.Tag != null) go.Tag = node.Tag;
        if (node.Layer is int layer) go.Layer = layer;
        foreach (ComponentNode c in node.Components) go.AddComponent((Component)c.Make());
        foreach (ObjectNode child in node.Children)
        {
            GameObject childObject = runtime.CreateObject(child.Name, go.Transform);
            Make(child, childObject, runtime, made, isTemplateRoot: false, file);
        }
        if (!node.Active) go.SetActive(false);
        made.Add((node, go));
    }

    private static void SetFields(List<(ObjectNode node, GameObject go)> made, string file, IReadOnlyList<GameObject>? top, GameObject? root, Runtime runtime)
    {
        foreach ((ObjectNode node, GameObject go) in made)
        {
            var ctx = new BuildContext(top, root, go);
            int first = node.InheritedComponentCount;
            for (int i = 0; i < node.Components.Count; i++)
                Apply(node.Components[i].Fields, go.Components[first + i], ctx, file, runtime);
            foreach (OverrideNode ov in node.Overrides)
                Apply(ov.Fields, ov.Target.Resolve(ctx).Components[ov.ComponentIndex], ctx, file, runtime);
        }
    }

    private static void Apply(List<Assignment> fields, Component target, in BuildContext ctx, string file, Runtime runtime)
    {
        foreach (Assignment a in fields)
        {
            try { a.Apply(target, ctx); }
            catch (Exception e)
            {
                // a setter that refuses its value: the rest of the scene still builds
                Exception shown = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                runtime.Log.Error($"{file}: {a.Place}: could not be set: {shown.Message}");
            }
        }
    }
}

/// <summary>A template read from a content file.</summary>
public sealed class ContentTemplate : IObjectTemplate
{
    internal ContentTemplate(TemplateModel model) { Model = model; }

    internal TemplateModel Model { get; }
    public string Path => Model.Path;
    public void Build(GameObject root) => ContentBuilder.BuildTemplate(Model, root);

    /// <summary>The file a template comes from, for log lines: its content file, or its path when made in code.</summary>
    public static string FileOf(IObjectTemplate template) => template is ContentTemplate c ? c.Model.File : $"template '{template.Path}'";
}
