using System.Globalization;

namespace Engine;

/// <summary>
/// How a camera draws once its pre-render hooks ran. Without image effects it draws straight into its target.
/// With them it draws into a temporary picture: the opaque part, then the running <c>OnRenderImageOpaque</c>
/// behaviours of its object in component order (the last one's result is put back, so the transparent part
/// still has the depth of the opaque one: the back-end trades the two pictures, or copies when it cannot; one that
/// drew over its picture in place and left its destination undrawn leaves it there), the transparent part, then the running <c>OnRenderImage</c> behaviours
/// in component order, the last one writing the camera's target (without any, a target that a temporary picture
/// would only be copied into, one of the picture's own description, is the picture). A camera that asks for a depth texture draws
/// through the temporary picture too, whose depth is the global "_CameraDepthTexture" from the opaque stage until
/// the camera is done (the value before comes back then). An effect that throws is logged and its picture passes
/// through unchanged, so one broken effect never blanks the view.
/// </summary>
internal static class CameraImageChain
{
    // A camera may render another one from inside an effect: each draw takes its own list.
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ListPoolOfWorld
    {
        public readonly Stack<List<Behaviour>> value = new();
    }

    static Stack<List<Behaviour>> listPool => GameWorld.current.part<ListPoolOfWorld>().value;

    internal static void draw(Camera camera, IEngineBackend backend)
    {
        RenderTexture? target = camera.targetTexture;
        if (target != null && !target.IsCreated() && !target.Create())
        {
            if (target.refusalLogged) return;
            target.refusalLogged = true;
            Debug.LogError(string.Create(CultureInfo.InvariantCulture,
                $"[Camera] '{camera.name}' cannot draw into its target texture '{target.name}' ({target.width} x {target.height}): it was refused"));
            return;
        }

        List<Behaviour> opaque = effects(camera, BehaviourHooks.OnRenderImageOpaque);
        List<Behaviour> image = effects(camera, BehaviourHooks.OnRenderImage);
        try
        {
            bool depthTexture = (camera.depthTextureMode & DepthTextureMode.Depth) != 0;
            if (opaque.Count == 0 && image.Count == 0 && !depthTexture)
            {
                backend.renderCameraWhole(camera, target);
                if (target != null) target.contentsVersion++;
                return;
            }

            RenderTextureFormat format = camera.allowHDR ? RenderTextureFormat.DefaultHDR : RenderTextureFormat.Default;
            int width = camera.pixelWidth, height = camera.pixelHeight;
            // The picture is multi-sampled as the target is, when the camera allows it (the screen is not).
            int samples = camera.allowMSAA ? target?.antiAliasing ?? 1 : 1;
            int depth = needsDepth(camera, opaque, image, depthTexture) ? 24 : 0;
            // With no effect after the transparent part the picture would only be copied into the target at the end:
            // a target of the picture's own description is drawn into instead, which saves a picture and the copy.
            bool intoTarget = image.Count == 0 && target != null && target.servesAsTemporary(width, height, depth, format, samples);
            RenderTexture frame = intoTarget ? target! : RenderTexture.GetTemporary(width, height, depth, format, samples);
            Texture? depthBefore = Shader.GetGlobalTexture(Camera.depthTextureProperty);
            bool hadDepthBefore = Shader.globalTextureValues.ContainsKey(Camera.depthTextureProperty);
            try
            {
                if (opaque.Count == 0 && !depthTexture)
                {
                    // Nothing runs between the parts.
                    backend.renderCameraWhole(camera, frame);
                    frame.contentsVersion++;
                }
                else
                {
                    backend.renderCamera(camera, frame, CameraDrawPart.Opaque);
                    frame.contentsVersion++;
                    if (depthTexture) Shader.SetGlobalTexture(Camera.depthTextureProperty, frame.depthTexture);
                    if (opaque.Count > 0)
                    {
                        RenderTexture processed = RenderTexture.GetTemporary(width, height, 0, format);
                        // The result goes back under the opaque depth: by trading the pictures where the back-end can,
                        // else by a copy; a result drawn over the picture itself is there already.
                        if (run(opaque, frame, processed, opaqueStage: true, backend) && !backend.swapColor(frame, processed))
                            backend.blit(processed, frame, null, -1);
                        RenderTexture.ReleaseTemporary(processed);
                    }

                    backend.renderCamera(camera, frame, CameraDrawPart.Transparent);
                }

                if (image.Count > 0) run(image, frame, target, opaqueStage: false, backend);
                else if (!intoTarget) backend.blit(frame, target, null, -1);
                if (target != null) target.contentsVersion++;
            }
            finally
            {
                if (depthTexture)
                {
                    if (hadDepthBefore) Shader.SetGlobalTexture(Camera.depthTextureProperty, depthBefore);
                    else Shader.removeGlobalTexture(Camera.depthTextureProperty);
                }

                if (!intoTarget) RenderTexture.ReleaseTemporary(frame);
            }
        }
        finally
        {
            giveBack(opaque);
            giveBack(image);
        }
    }

    /// <summary>
    /// Whether the camera's picture needs a depth buffer: not when its layers hold no renderer or drawn mesh (only
    /// canvases and particles, which neither write depth nor meet anything to test against), no effect sees the
    /// opaque stage and no depth texture or depth of field reads it. At the window's size that buffer is as large as
    /// the picture itself (the HUD's camera, which draws canvases alone).
    /// </summary>
    static bool needsDepth(Camera camera, List<Behaviour> opaque, List<Behaviour> image, bool depthTexture)
    {
        if (depthTexture || opaque.Count > 0 || Renderer.anythingDrawnOnLayers(camera.cullingMask)) return true;
        for (int i = 0; i < image.Count; i++)
        {
            if (image[i] is PostProcessLayer) return true;
        }

        return false;
    }

    static List<Behaviour> effects(Camera camera, BehaviourHooks hook)
    {
        List<Behaviour> list = listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>();
        foreach (Component c in camera.gameObject.components)
        {
            if (c is Behaviour { running: true } b && (b.hooks & hook) != 0) list.Add(b);
        }

        return list;
    }

    static void giveBack(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    /// <summary>
    /// Each effect reads the previous one's result; the last writes <paramref name="destination"/>. In the opaque
    /// stage an effect may instead draw over its source in place and leave its destination undrawn (the sky put
    /// behind the opaque scene touches only the pixels nothing opaque covers): its source is then its result. Returns
    /// whether the result is in <paramref name="destination"/> (false: it is <paramref name="source"/> itself).
    /// </summary>
    static bool run(List<Behaviour> chain, RenderTexture source, RenderTexture? destination, bool opaqueStage, IEngineBackend backend)
    {
        RenderTexture input = source;
        for (int i = 0; i < chain.Count; i++)
        {
            bool last = i == chain.Count - 1;
            RenderTexture? output = last ? destination : RenderTexture.GetTemporary(source.width, source.height, 0, source.format);
            Behaviour effect = chain[i];
            int inputDrawn = input.contentsVersion, outputDrawn = output?.contentsVersion ?? 0;
            try
            {
                if (opaqueStage) effect.invokeRenderImageOpaque(input, output!);
                else effect.invokeRenderImage(input, output);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                backend.blit(input, output, null, -1);
            }

            if (opaqueStage && output != null && input.contentsVersion != inputDrawn && output.contentsVersion == outputDrawn)
            {
                // Drawn in place: the input goes on as the result.
                if (!last)
                {
                    RenderTexture.ReleaseTemporary(output);
                    continue;
                }

                if (input == source) return false;
                backend.blit(input, output, null, -1);
            }

            if (output != null) output.contentsVersion++;
            if (input != source) RenderTexture.ReleaseTemporary(input);
            if (!last) input = output!;
        }

        return true;
    }
}
