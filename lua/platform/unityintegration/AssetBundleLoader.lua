-- The app's asset loader. Assets come from the native asset store (files under the content root and
-- generators registered in code); they are local, so a download request answers at once. References record
-- which paths an owner holds. An asset kind is the full name of its native type ("Engine.Texture2D"). Every answer to native code is the asset, nil (not there), or an error string.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local AssetBundleLoader = ClassRuntime.class("platform.unityintegration.AssetBundleLoader")

function AssetBundleLoader.create()
  return ClassRuntime.new(AssetBundleLoader, { referenceCount = 0 })
end

local function load(assetPath, assetKind)
  local ok, result = pcall(Engine.AssetStore.loadOfKind, assetPath, assetKind)
  if not ok then
    return tostring(result)
  end
  return result
end

local function track(reference, assetPath)
  if reference then
    reference.paths[assetPath] = true
  end
end

function AssetBundleLoader:AssetBundleLoader_loadAssetUntypedForNative(assetPath, assetKind, reference, shouldSkipDependencies)
  track(reference, assetPath)
  return load(assetPath, assetKind)
end

function AssetBundleLoader:AssetBundleLoader_requestAssetDownloadForNative(assetPath, assetKind, reference, preferAsyncLoad)
  track(reference, assetPath)
  return load(assetPath, assetKind)
end

function AssetBundleLoader:AssetBundleLoader_createAssetReferenceForNative(name)
  self.referenceCount = self.referenceCount + 1
  return { name = name, paths = {} }
end

function AssetBundleLoader:AssetBundleLoader_removeAssetReferenceForNative(assetPath, reference)
  reference.paths[assetPath] = nil
end

function AssetBundleLoader:AssetBundleLoader_getFilePathForNative(relativeFilePath)
  local ok, result = pcall(Engine.AssetStore.resolvePath, relativeFilePath)
  if not ok then
    return { errorMessage = tostring(result) }
  end
  return { value = result }
end

function AssetBundleLoader:AssetBundleLoader_isAssetAvailableWithoutDownloadForNative(assetPath)
  local ok, result = pcall(Engine.AssetStore.exists, assetPath)
  return ok and result
end

UnityIntegration_globalAssetBundleLoader = AssetBundleLoader.create()

return AssetBundleLoader
