/*
 * Holds the lines that say what Lua may reach and turns them, on first use, into lookup tables of
 * native entry points. The static class keeps the changeable list; current builds a Resolved from
 * it under a lock and caches it, while add and remove drop the cache so that the next read builds
 * a new one. Resolved gives a binding and an id to each type named in the list and fills in its
 * members from the compiled thunks. Objects passed to Lua are looked up by run-time class through
 * forInstanceOf, which makes and caches further bindings on demand.
 */
using Engine;

namespace Platform;

/// <summary>
/// The one table of everything native that Lua may use. A native type is reachable from Lua only through a
/// line here, by its full name: statics as <c>Platform.KotlinLuaRuntimeDriver.ResetNextFrame()</c>, instance
/// members on the objects native code hands to Lua. To make a member callable from Lua, add one line.
/// <para>
/// The lines are compiled: the generator reads every line when the assembly that writes it compiles (so names
/// are constants or lists of constants) and emits the call thunks of its members into that assembly, with a
/// listing of everything the lines make reachable at the top of the generated file; the game's generated file
/// lists the framework's lines too. A line whose member cannot be compiled is a build error naming it.
/// </para>
/// </summary>
public static class LuaBindingTable
{
    /// <summary>
    /// The order of the lines decides the ids, because typeBindingOf numbers types as it first
    /// meets them: Debug gets 0, Time 1, KotlinLuaRuntimeDriver 2 and ParsedArguments 3. A type may
    /// come back in a later group, as KotlinLuaRuntimeDriver does, and its members then join the
    /// binding it already has. Guard changes to this list with the changing lock.
    /// </summary>
    static readonly List<LuaBinding> entries =
    [
        LuaBinding.member(typeof(Debug), nameof(Debug.Log)),
        LuaBinding.member(typeof(Debug), nameof(Debug.LogWarning)),
        LuaBinding.member(typeof(Debug), nameof(Debug.LogError)),
        LuaBinding.member(typeof(Debug), nameof(Debug.LogErrorText)),
        LuaBinding.member(typeof(Debug), nameof(Debug.LogText)),
        // The frame's length, for the app's hosts that drive a simulation each frame.
        LuaBinding.member(typeof(Time), nameof(Time.deltaTime)),

        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.QuitApplicationNextFrame)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.QuitApplication)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.ResetNextFrame)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.Reset)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.LoadLaunchScene)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.AbrubtCloseForLaunchError)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.validateStaticSerialization)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.HandleBridgeException)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.pendingCrossLaunchErrorUserFacingMessage)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.isBuildingAssetBundles)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.useInitialEmptyState)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.reloadLuaForHotSwap)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.ParseArguments)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.GetBasePath)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.GetUnityGeneratedBasePath)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.GetGeneratedPath)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.repoPath)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.processArgumentsForLua)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.SetPendingCrossLaunchContextJsonString)),
        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.refuseLaunchOption)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.basePath)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.unityGeneratedPath)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.isServerHost)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.isRunningInGameLift)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.focusWindowOnLaunch)),
        LuaBinding.member(typeof(ParsedArguments), nameof(ParsedArguments.otherArguments)),

        // The asset store under the Lua asset loader; asset kinds are named by their full type names.
        .. bindMembers(typeof(AssetStore), nameof(AssetStore.loadOfKind), nameof(AssetStore.exists), nameof(AssetStore.resolvePath)),

        // Sounds, the instance pool and device questions for the app.
        .. bindMembers(typeof(Audio), nameof(Audio.play2dSound), nameof(Audio.clearCache)),
        .. bindMembers(typeof(PrefabInstancePool), nameof(PrefabInstancePool.clear),
            nameof(PrefabInstancePool.setupGameObjectBeforeFirstUse), nameof(PrefabInstancePool.setupGameObjectBeforeUse),
            nameof(PrefabInstancePool.setSetupGameObjectBeforeUseCallbackFromLua)),
        .. bindMembers(typeof(UnityIntegration), nameof(UnityIntegration.isMobilePlatform), nameof(UnityIntegration.isNotchOnLeft),
            nameof(UnityIntegration.isNotchOnRight), nameof(UnityIntegration.getCanvasScaleForReferenceSize)),
        .. bindMembers(typeof(AssetPaths), nameof(AssetPaths.getHighQualityAssetPath)),
        LuaBinding.member(typeof(UnityLuaHelper), nameof(UnityLuaHelper.getUiRaycastHitsForLua)),

        // The match server: its socket, which the app keeps across matches, and the host of one match.
        LuaBinding.constructor(typeof(NativeServerRealtimeSimulationSocketHolder)),
        .. bindMembers(typeof(NativeServerRealtimeSimulationSocketHolder),
            nameof(NativeServerRealtimeSimulationSocketHolder.start), nameof(NativeServerRealtimeSimulationSocketHolder.startOnLoopback),
            nameof(NativeServerRealtimeSimulationSocketHolder.close),
            nameof(NativeServerRealtimeSimulationSocketHolder.boundPort),
            nameof(NativeServerRealtimeSimulationSocketHolder.consumePendingMessagesForNoSimulation)),
        // A match this process hosts makes its own key and its members' proofs.
        .. bindMembers(typeof(MatchMember), nameof(MatchMember.newMatchPrivateKey), nameof(MatchMember.buildMatchMemberHash)),
        // A server host that keeps a place for a human writes the join file; the joining client reads it.
        .. bindMembers(typeof(JoinFile), nameof(JoinFile.read), nameof(JoinFile.write), nameof(JoinFile.address), nameof(JoinFile.port),
            nameof(JoinFile.matchId), nameof(JoinFile.accountId), nameof(JoinFile.memberHash), nameof(JoinFile.matchDataForLua)),
        LuaBinding.constructor(typeof(NativeServerRealtimeSimulation)),
        .. bindMembers(typeof(NativeServerRealtimeSimulation),
            nameof(NativeServerRealtimeSimulation.start), nameof(NativeServerRealtimeSimulation.updateIfNeeded),
            nameof(NativeServerRealtimeSimulation.notifyClientsIfTimeScaleChanged), nameof(NativeServerRealtimeSimulation.notifySimulationWillFinish),
            nameof(NativeServerRealtimeSimulation.notifyMemberJoinedFromLua), nameof(NativeServerRealtimeSimulation.notifyMemberExitedFromLua),
            nameof(NativeServerRealtimeSimulation.notifyAllNonServerBotMembersExitedMatchFromLua),
            nameof(NativeServerRealtimeSimulation.removeClient), nameof(NativeServerRealtimeSimulation.dispatchOnDestroyFromLua),
            nameof(NativeServerRealtimeSimulation.generateReplayDataForLua), nameof(NativeServerRealtimeSimulation.getDebugName),
            nameof(NativeServerRealtimeSimulation.matchId), nameof(NativeServerRealtimeSimulation.simulationTime),
            nameof(NativeServerRealtimeSimulation.unscaledSimulationTime), nameof(NativeServerRealtimeSimulation.runAtMaxSimulationSpeed),
            nameof(NativeServerRealtimeSimulation.connectedPlayers), nameof(NativeServerRealtimeSimulation.connectedSpectators),
            nameof(NativeServerRealtimeSimulation.resetCounter), nameof(NativeServerRealtimeSimulation.simulationWillFinish),
            nameof(NativeServerRealtimeSimulation.ignoreHeartbeats), nameof(NativeServerRealtimeSimulation.previousTimeScale),
            nameof(NativeServerRealtimeSimulation.outboundStringLibraryKnownHash),
            nameof(NativeServerRealtimeSimulation.notifySimulationScriptEnteredCheckpointForLua), nameof(NativeServerRealtimeSimulation.runScript),
            nameof(NativeServerRealtimeSimulation.runningScriptContext), nameof(NativeServerRealtimeSimulation.simulationScript),
            nameof(NativeServerRealtimeSimulation.simulationWantsInspectionValues), nameof(NativeServerRealtimeSimulation.recordMetrics),
            nameof(NativeServerRealtimeSimulation.currentReplayFormatVersion)),

        // Simulation scripts: built from their Lua description, and the context their Lua side is handed.
        .. bindMembers(typeof(SimulationScript),
            nameof(SimulationScript.fromNativeType), nameof(SimulationScript.fromTableOrNull),
            nameof(SimulationScript.wantsServerInspectionValues), nameof(SimulationScript.disableMaxTimeWithNoClientsTermination),
            nameof(SimulationScript.lua), nameof(SimulationScript.configContext)),
        .. bindMembers(typeof(SimulationScriptContext),
            nameof(SimulationScriptContext.simulation), nameof(SimulationScriptContext.script), nameof(SimulationScriptContext.jumpToCheckpoint)),

        // The client host of one match, built by the game's subclass and driven by the app every frame.
        .. bindMembers(typeof(NativeClientRealtimeSimulation),
            nameof(NativeClientRealtimeSimulation.start), nameof(NativeClientRealtimeSimulation.dispatchUpdate),
            nameof(NativeClientRealtimeSimulation.destroy), nameof(NativeClientRealtimeSimulation.disconnect),
            nameof(NativeClientRealtimeSimulation.applyPhysics), nameof(NativeClientRealtimeSimulation.consumeInputFromLua),
            nameof(NativeClientRealtimeSimulation.getGyroscopeCalibrationTotalTime), nameof(NativeClientRealtimeSimulation.getGyroscopeCalibrationWarmUpTime),
            nameof(NativeClientRealtimeSimulation.sendClientErrorReport), nameof(NativeClientRealtimeSimulation.sendClientWillDisconnectMessage),
            nameof(NativeClientRealtimeSimulation.sendReportNetworkMessage), nameof(NativeClientRealtimeSimulation.developerJumpToCheckpointForLua),
            nameof(NativeClientRealtimeSimulation.requestTimeScaleForLua), nameof(NativeClientRealtimeSimulation.requestResetSimulation),
            nameof(NativeClientRealtimeSimulation.requestDeveloperThrowSimulationLogicErrorForLua),
            nameof(NativeClientRealtimeSimulation.requestDeveloperThrowMessageHandlerErrorForLua),
            nameof(NativeClientRealtimeSimulation.isDeveloper), nameof(NativeClientRealtimeSimulation.clientSimulationTimeOffset),
            nameof(NativeClientRealtimeSimulation.simulationResetCounter), nameof(NativeClientRealtimeSimulation.isDestroyed),
            nameof(NativeClientRealtimeSimulation.isReplay), nameof(NativeClientRealtimeSimulation.isRunningSimulationScript),
            nameof(NativeClientRealtimeSimulation.currentSimulationScriptCheckpointName),
            nameof(NativeClientRealtimeSimulation.hasConnected), nameof(NativeClientRealtimeSimulation.canSendMessages),
            nameof(NativeClientRealtimeSimulation.simulationTime), nameof(NativeClientRealtimeSimulation.unscaledSimulationTime),
            nameof(NativeClientRealtimeSimulation.simulationWillFinish), nameof(NativeClientRealtimeSimulation.enableInspectionValues),
            nameof(NativeClientRealtimeSimulation.averageRoundTripTime), nameof(NativeClientRealtimeSimulation.lastMeasuredRoundTripTime),
            nameof(NativeClientRealtimeSimulation.highRoundTripTime), nameof(NativeClientRealtimeSimulation.userDisplayedLatency),
            nameof(NativeClientRealtimeSimulation.timeSinceReceive), nameof(NativeClientRealtimeSimulation.timeSinceReceivedHeartbeatResponse),
            nameof(NativeClientRealtimeSimulation.timeBetweenHeartbeatSendAndResponse),
            nameof(NativeClientRealtimeSimulation.sentBytesPerSecond), nameof(NativeClientRealtimeSimulation.receivedBytesPerSecond),
            nameof(NativeClientRealtimeSimulation.sentBytesCount), nameof(NativeClientRealtimeSimulation.receivedBytesCount),
            nameof(NativeClientRealtimeSimulation.messengerDebugInfoString), nameof(NativeClientRealtimeSimulation.totalHeartbeatsSent),
            nameof(NativeClientRealtimeSimulation.totalHeartbeatsReceived), nameof(NativeClientRealtimeSimulation.serverLuaMemoryKb),
            nameof(NativeClientRealtimeSimulation.enterReplayFromLua), nameof(NativeClientRealtimeSimulation.requestChangeReplayUnscaledSimulationTime),
            nameof(NativeClientRealtimeSimulation.requestChangeReplayUnscaledSimulationTimeWithReset),
            nameof(NativeClientRealtimeSimulation.didFinishReplayForNative),
            nameof(NativeClientRealtimeSimulation.addMetric), nameof(NativeClientRealtimeSimulation.buildBenchmarkingMetricResultsAndResetForLua),
            nameof(NativeClientRealtimeSimulation.getNativePerformanceReport), nameof(NativeClientRealtimeSimulation.frameBreakdownStats),
            nameof(NativeClientRealtimeSimulation.previousNativeUpdateTime), nameof(NativeClientRealtimeSimulation.averageNativeUpdateTime)),

        // The client frame's measurements: named metrics, the frame breakdown and the performance report.
        LuaBinding.constructor(typeof(BenchmarkingMetric)),
        .. bindMembers(typeof(BenchmarkingMetric),
            nameof(BenchmarkingMetric.name), nameof(BenchmarkingMetric.count), nameof(BenchmarkingMetric.totalValue),
            nameof(BenchmarkingMetric.highestValue), nameof(BenchmarkingMetric.beginTimeValue), nameof(BenchmarkingMetric.endTimeValue),
            nameof(BenchmarkingMetric.recordValue), nameof(BenchmarkingMetric.getLastRecordedDuration), nameof(BenchmarkingMetric.reset)),
        LuaBinding.member(typeof(ClientFrameBreakdownStats), nameof(ClientFrameBreakdownStats.getHudString)),
        .. bindMembers(typeof(NativeClientSimulationPerformanceReport),
            nameof(NativeClientSimulationPerformanceReport.averageRoundTripTime), nameof(NativeClientSimulationPerformanceReport.highRoundTripTime),
            nameof(NativeClientSimulationPerformanceReport.timeSinceReceive),
            nameof(NativeClientSimulationPerformanceReport.timeBetweenHeartbeatSendAndResponse),
            nameof(NativeClientSimulationPerformanceReport.timeSinceHeartbeatResponse),
            nameof(NativeClientSimulationPerformanceReport.totalHeartbeatsSent), nameof(NativeClientSimulationPerformanceReport.totalHeartbeatsReceived),
            nameof(NativeClientSimulationPerformanceReport.simulationTime), nameof(NativeClientSimulationPerformanceReport.unscaledSimulationTime),
            nameof(NativeClientSimulationPerformanceReport.simulationStateCount), nameof(NativeClientSimulationPerformanceReport.sentBytesCount),
            nameof(NativeClientSimulationPerformanceReport.receivedBytesCount),
            nameof(NativeClientSimulationPerformanceReport.serverAverageDurationBetweenUpdates),
            nameof(NativeClientSimulationPerformanceReport.serverAverageUpdateDuration),
            nameof(NativeClientSimulationPerformanceReport.serverLuaMemoryKb)),

        // Replays saved on the device, one file per match id.
        .. bindMembers(typeof(ReplayFiles), nameof(ReplayFiles.save), nameof(ReplayFiles.loadOrNull), nameof(ReplayFiles.isPlainIdentifier)),

        LuaBinding.member(typeof(RunLoop), nameof(RunLoop.run)),
        LuaBinding.member(typeof(RunLoop), nameof(RunLoop.reset)),

        // Web requests that the app sends and then polls for their results.
        LuaBinding.constructor(typeof(UnityWebRequestHelper)),
        .. bindMembers(typeof(UnityWebRequestHelper),
            nameof(UnityWebRequestHelper.isDone), nameof(UnityWebRequestHelper.bytesDownloaded),
            nameof(UnityWebRequestHelper.responseCode), nameof(UnityWebRequestHelper.url),
            nameof(UnityWebRequestHelper.text), nameof(UnityWebRequestHelper.bytes),
            nameof(UnityWebRequestHelper.texture), nameof(UnityWebRequestHelper.textureNonReadable),
            nameof(UnityWebRequestHelper.textureNonReadableWithMipMaps), nameof(UnityWebRequestHelper.dispose)),

        // Text, locale and environment services.
        .. bindMembers(typeof(StringHelper),
            nameof(StringHelper.BadWordList), nameof(StringHelper.WordWhiteList), nameof(StringHelper.cs_length),
            nameof(StringHelper.cs_subString), nameof(StringHelper.cs_toLower), nameof(StringHelper.cs_toUpper),
            nameof(StringHelper.cs_substitute), nameof(StringHelper.removeDiacritics), nameof(StringHelper.sanitize),
            nameof(StringHelper.isWordBreak), nameof(StringHelper.getWordsFromString),
            nameof(StringHelper.getStringPrefixesForRedis), nameof(StringHelper.getStringPrefixesWithBreaksForRedis),
            nameof(StringHelper.updateBadWordList), nameof(StringHelper.updateWordWhiteList),
            nameof(StringHelper.isWhiteListed), nameof(StringHelper.applyBadWordFilter),
            nameof(StringHelper.getLevenshteinDistance)),
        .. bindMembers(typeof(LocaleFriendlyTimeHelper),
            nameof(LocaleFriendlyTimeHelper.setCultureInfo), nameof(LocaleFriendlyTimeHelper.getDayOfWeek),
            nameof(LocaleFriendlyTimeHelper.getTimeString), nameof(LocaleFriendlyTimeHelper.getShortMonthAndDay),
            nameof(LocaleFriendlyTimeHelper.getShortMonthDayAndYear)),
        .. bindMembers(typeof(SystemLocale),
            nameof(SystemLocale.getLanguage), nameof(SystemLocale.getRegion), nameof(SystemLocale.getLanguageID),
            nameof(SystemLocale.getCurrencyCode), nameof(SystemLocale.getCurrencySymbol)),
        .. bindMembers(typeof(EnvironmentLuaHelper),
            nameof(EnvironmentLuaHelper.getEnvironmentVariables), nameof(EnvironmentLuaHelper.getEnvironmentVariable)),
        LuaBinding.member(typeof(IPAddressLuaHelper), nameof(IPAddressLuaHelper.mapIPv4AddressToIPv6Address)),
        LuaBinding.member(typeof(RectTransformLuaHelper), nameof(RectTransformLuaHelper.getWorldCorners)),

        // Install attribution and event tracking.
        .. bindMembers(typeof(AdjustHelper),
            nameof(AdjustHelper.start), nameof(AdjustHelper.setAttributionCallback), nameof(AdjustHelper._attributionCallback),
            nameof(AdjustHelper.setDeviceToken), nameof(AdjustHelper.getIdfa), nameof(AdjustHelper.getWinAdid),
            nameof(AdjustHelper.requestGoogleAdId), nameof(AdjustHelper.getGoogleAdId), nameof(AdjustHelper.trackEvent),
            nameof(AdjustHelper.addSessionPartnerParameter), nameof(AdjustHelper.addSessionCallbackParameter),
            nameof(AdjustHelper.resetSessionCallbackParameters), nameof(AdjustHelper.resetSessionPartnerParameters),
            nameof(AdjustHelper.updateConversionValue), nameof(AdjustHelper.requestTrackingAuthorizationWithCompletionHandler),
            nameof(AdjustHelper.HandleGooglePlayId)),
        .. bindMembers(typeof(AdjustAttribution),
            nameof(AdjustAttribution.trackerName), nameof(AdjustAttribution.trackerToken), nameof(AdjustAttribution.network),
            nameof(AdjustAttribution.campaign), nameof(AdjustAttribution.adgroup), nameof(AdjustAttribution.creative),
            nameof(AdjustAttribution.clickLabel), nameof(AdjustAttribution.adid)),

        // Online-services login and achievements.
        .. bindMembers(typeof(EOSSDKHelper),
            nameof(EOSSDKHelper.init), nameof(EOSSDKHelper.hasFinishedInit), nameof(EOSSDKHelper.hasFinishedConnectAuthenticate),
            nameof(EOSSDKHelper.unlockAchievements)),

        // The Android platform and store-delivered asset packs.
        .. bindMembers(typeof(AndroidBridge),
            nameof(AndroidBridge.callMethod), nameof(AndroidBridge.getCurrentActivity), nameof(AndroidBridge.isTestLoopIntent),
            nameof(AndroidBridge.onTestLoopComplete), nameof(AndroidBridge.getKeyboardHeight), nameof(AndroidBridge.moveTaskToBack),
            nameof(AndroidBridge.initializePerformanceTuner), nameof(AndroidBridge.getAssetPackPath),
            nameof(AndroidBridge.downloadAssetPack), nameof(AndroidBridge.cancelAssetPackDownload),
            nameof(AndroidBridge.getAssetPackState), nameof(AndroidBridge.removeAssetPack)),

        // Notifications, video events, files and digests.
        .. bindMembers(typeof(ScheduledNotificationHelper),
            nameof(ScheduledNotificationHelper.ReminderChannelId), nameof(ScheduledNotificationHelper.init),
            nameof(ScheduledNotificationHelper.ScheduleNotification), nameof(ScheduledNotificationHelper.CancelScheduledNotification),
            nameof(ScheduledNotificationHelper.CancelAllScheduledNotifications),
            nameof(ScheduledNotificationHelper.GetLastNotificationMetaData), nameof(ScheduledNotificationHelper.DismissAllNotifications)),
        .. bindMembers(typeof(VideoPlayerLuaHelper),
            nameof(VideoPlayerLuaHelper.loopPointReachedLuaFunction), nameof(VideoPlayerLuaHelper.prepareCompletedLuaFunction),
            nameof(VideoPlayerLuaHelper.startedLuaFunction), nameof(VideoPlayerLuaHelper.errorReceivedLuaFunction)),
        .. bindMembers(typeof(UnityPluginUtils),
            nameof(UnityPluginUtils.sha256_text), nameof(UnityPluginUtils.sha256), nameof(UnityPluginUtils.sha1),
            nameof(UnityPluginUtils.getFileLength), nameof(UnityPluginUtils.createDirectory),
            nameof(UnityPluginUtils.directoryExists), nameof(UnityPluginUtils.fileExists),
            nameof(UnityPluginUtils.deleteDirectory), nameof(UnityPluginUtils.deleteFile),
            nameof(UnityPluginUtils.getFileTextContents), nameof(UnityPluginUtils.getFileByteContents),
            nameof(UnityPluginUtils.writeFileBytes), nameof(UnityPluginUtils.writeFileText),
            nameof(UnityPluginUtils.base64Encode), nameof(UnityPluginUtils.base64Decode), nameof(UnityPluginUtils.compress),
            nameof(UnityPluginUtils.decompress), nameof(UnityPluginUtils.aesDecrypt), nameof(UnityPluginUtils.simulateButtonPress)),

        // Plain TCP and UDP transport beside the framed UDP layer.
        LuaBinding.constructor(typeof(TcpClientBridge)),
        .. bindMembers(typeof(TcpClientBridge),
            nameof(TcpClientBridge.connect), nameof(TcpClientBridge.connectBinary), nameof(TcpClientBridge.isConnected),
            nameof(TcpClientBridge.write), nameof(TcpClientBridge.writeBinary), nameof(TcpClientBridge.read),
            nameof(TcpClientBridge.close), nameof(TcpClientBridge.debugInfo)),
        LuaBinding.constructor(typeof(TcpServer)),
        .. bindMembers(typeof(TcpServer), nameof(TcpServer.listen), nameof(TcpServer.close)),
        LuaBinding.constructor(typeof(UdpClientBridge)),
        .. bindMembers(typeof(UdpClientBridge),
            nameof(UdpClientBridge.send), nameof(UdpClientBridge.readNext), nameof(UdpClientBridge.close),
            nameof(UdpClientBridge.isClosed)),

        LuaBinding.member(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.applyLuaClientSettings)),
        LuaBinding.member(typeof(Settings), nameof(Settings.getStringSetting)),
        LuaBinding.member(typeof(Settings), nameof(Settings.getBoolSetting)),
        LuaBinding.member(typeof(Settings), nameof(Settings.getIntSetting)),
        LuaBinding.member(typeof(Settings), nameof(Settings.getFloatSetting)),

        // Scene components scripted in Lua, and the engine objects they keep as saved references.
        LuaBinding.handle(typeof(EngineObject)),
        LuaBinding.handle(typeof(Font)),
        LuaBinding.member(typeof(KotlinLuaClass), nameof(KotlinLuaClass.className)),
        LuaBinding.member(typeof(KotlinLuaClass), nameof(KotlinLuaClass.simpleClassName)),
        .. bindMembers(typeof(ContainedUnityLuaComponent),
            nameof(ContainedUnityLuaComponent.kotlinLuaClass), nameof(ContainedUnityLuaComponent.RequireHasUnityLuaInstance),
            nameof(ContainedUnityLuaComponent.OnEnable), nameof(ContainedUnityLuaComponent.OnDisable),
            nameof(ContainedUnityLuaComponent.OnDestroy), nameof(ContainedUnityLuaComponent.ChangeClass),
            nameof(ContainedUnityLuaComponent.Reset), nameof(ContainedUnityLuaComponent.GetSerializedUnityObjectsAsTable),
            nameof(ContainedUnityLuaComponent.GetSerializedAnimationcurvesAsTable),
            nameof(ContainedUnityLuaComponent.SerializeValuesFromLua), nameof(ContainedUnityLuaComponent.ApplySerializedValuesToLua),
            nameof(ContainedUnityLuaComponent.GetUnityLuaComponentStaticMethod)),
        .. bindMembers(typeof(UnityLuaComponentContainer),
            nameof(UnityLuaComponentContainer.CallMethodsOnUnityLuaComponents), nameof(UnityLuaComponentContainer.Callback),
            nameof(UnityLuaComponentContainer.GetUnityLuaComponent), nameof(UnityLuaComponentContainer.AddUnityLuaComponent),
            nameof(UnityLuaComponentContainer.RemoveUnityLuaComponent), nameof(UnityLuaComponentContainer.Reset),
            nameof(UnityLuaComponentContainer.ResetAllActiveContainers)),
        .. bindMembers(typeof(ComponentPropertyHelper),
            nameof(ComponentPropertyHelper.RectTransform_setAnchoredPosition), nameof(ComponentPropertyHelper.RectTransform_setPivot),
            nameof(ComponentPropertyHelper.RectTransform_setAnchorMin), nameof(ComponentPropertyHelper.RectTransform_setAnchorMax),
            nameof(ComponentPropertyHelper.RectTransform_setSizeDelta), nameof(ComponentPropertyHelper.GameObject_getOrAddComponent)),

        // Benchmark, garbage collection and screen resolutions for the app.
        .. bindMembers(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.calculateNativePerformanceScore),
            nameof(KotlinLuaRuntimeDriver.GcCollect), nameof(KotlinLuaRuntimeDriver.GcWaitForPendingFinalizers),
            nameof(KotlinLuaRuntimeDriver.getResolutionCount), nameof(KotlinLuaRuntimeDriver.getResolution)),
        .. bindMembers(typeof(Resolution), nameof(Resolution.width), nameof(Resolution.height), nameof(Resolution.refreshRate)),

        // Stack inspection, focus, the editor services and remote notifications. getLocal hands back an array,
        // which cannot cross the bridge; Lua reads its own locals with debug.getlocal.
        .. bindMembers(typeof(KotlinLuaRuntimeDriver), nameof(KotlinLuaRuntimeDriver.getLuaStackTrace),
            nameof(KotlinLuaRuntimeDriver.breakpointForLua), nameof(KotlinLuaRuntimeDriver.isApplicationOrEditorFocused),
            nameof(KotlinLuaRuntimeDriver.GetConfigContextForEditor), nameof(KotlinLuaRuntimeDriver.GetLocalizationContextForEditor),
            nameof(KotlinLuaRuntimeDriver.LoadAppInEditorIfNeverLoaded), nameof(KotlinLuaRuntimeDriver.ClearConsole),
            nameof(KotlinLuaRuntimeDriver.isSandboxScene), nameof(KotlinLuaRuntimeDriver.focusedEditorWindowMaximized)),
        LuaBinding.handle(typeof(ConfigContext)),
        LuaBinding.handle(typeof(LocalizationContext)),
        .. bindMembers(typeof(NotificationServicesHelper), nameof(NotificationServicesHelper.registerForAllType),
            nameof(NotificationServicesHelper.ClearRemoteNotifications), nameof(NotificationServicesHelper.getHexDeviceToken),
            nameof(NotificationServicesHelper.deviceToken)),

        // UI pointer handlers, the event data they pass on, layout components and shapes the app configures.
        .. bindMembers(typeof(BaseEventData), nameof(BaseEventData.used), nameof(BaseEventData.Use)),
        .. bindMembers(typeof(AxisEventData), nameof(AxisEventData.moveDir)),
        .. bindMembers(typeof(PointerEventData), nameof(PointerEventData.pointerId), nameof(PointerEventData.clickCount),
            nameof(PointerEventData.dragging), nameof(PointerEventData.clickTime)),
        .. bindMembers(typeof(PointerHandler), pointerMembers),
        .. bindMembers(typeof(PointerAndDragWithoutScrollHandler), [.. pointerMembers, .. dragMembers]),
        .. bindMembers(typeof(PointerAndDragHandler), [.. pointerMembers, .. dragMembers, .. scrollMembers]),
        .. bindMembers(typeof(DirectionLayoutGroup), nameof(DirectionLayoutGroup.isVertical), nameof(DirectionLayoutGroup.setPaddingForLua),
            nameof(DirectionLayoutGroup.CalculateLayoutInputHorizontal), nameof(DirectionLayoutGroup.CalculateLayoutInputVertical),
            nameof(DirectionLayoutGroup.SetLayoutHorizontal), nameof(DirectionLayoutGroup.SetLayoutVertical)),
        LuaBinding.handle(typeof(RotatedRectFitter)),
        .. bindMembers(typeof(UIShape), nameof(UIShape.Sprite), nameof(UIShape.hack_materialChangedId), nameof(UIShape.drawingTexture)),
        .. bindMembers(typeof(UIArc), nameof(UIArc.Sides), nameof(UIArc.From), nameof(UIArc.To)),
        .. bindMembers(typeof(UIArcBorder), nameof(UIArcBorder.Sides), nameof(UIArcBorder.From), nameof(UIArcBorder.To), nameof(UIArcBorder.Width)),
        .. bindMembers(typeof(UICircle), nameof(UICircle.Sides)),
        .. bindMembers(typeof(UICircleBorder), nameof(UICircleBorder.Sides), nameof(UICircleBorder.Width)),
        .. bindMembers(typeof(UIMultiColorCircleBorder), nameof(UIMultiColorCircleBorder.Sides), nameof(UIMultiColorCircleBorder.Width),
            nameof(UIMultiColorCircleBorder.colors)),
        .. bindMembers(typeof(UIEditableLine), nameof(UIEditableLine.Positions), nameof(UIEditableLine.Width)),
        .. bindMembers(typeof(UILine), nameof(UILine.Positions), nameof(UILine.Width), nameof(UILine.AddPosition), nameof(UILine.ClearPositions)),
        .. bindMembers(typeof(UIRect), nameof(UIRect.Draw)),
        .. bindMembers(typeof(UIRoundRect), [.. roundRectMembers, nameof(UIRoundRect.applyGroupRadius)]),
        .. bindMembers(typeof(UIRoundRectBorder), [.. roundRectMembers, nameof(UIRoundRectBorder.Width)]),
    ];

    // Member name lists are plain lists of names, so that the generator can read them.
    static string[] pointerMembers =>
    [
        "onPointerEnter", "onPointerDown", "onPointerUp", "onPointerExit", "onCancel", "onMove", "onPointerClick",
        "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp", "OnPointerClick", "OnMove", "OnCancel",
    ];

    /// <summary>
    /// This and the other name lists must stay properties. Static field initialisers run in textual
    /// order, so a field declared down here would still be null while entries, further up, spreads
    /// it. Both spellings are listed because member names are compared ordinally: onDrag and OnDrag
    /// are two separate keys for Lua.
    /// </summary>
    static string[] dragMembers =>
        ["onDrag", "onBeginDrag", "onEndDrag", "onInitializePotentialDrag", "OnInitializePotentialDrag", "OnBeginDrag", "OnDrag", "OnEndDrag"];

    /// <summary>
    /// Kept apart from dragMembers so that PointerAndDragWithoutScrollHandler can take the drag
    /// names without these two. PointerAndDragHandler takes 14 pointer, 8 drag and 2 scroll names,
    /// 24 lines; the variant without scrolling stops at 22.
    /// </summary>
    static string[] scrollMembers => ["onScroll", "OnScroll"];

    /// <summary>
    /// The names are taken from UIRoundRect but are bound on UIRoundRectBorder as well, since
    /// nameof yields just the text. A name added here must therefore exist on both types. Each of
    /// them adds one name of its own, which makes 9 lines per type.
    /// </summary>
    static string[] roundRectMembers =>
    [
        nameof(UIRoundRect.GroupRadius), nameof(UIRoundRect.GroupRadiusInternal), nameof(UIRoundRect.RadiusUpLeft), nameof(UIRoundRect.RadiusUpRight),
        nameof(UIRoundRect.RadiusBottomRight), nameof(UIRoundRect.RadiusBottomLeft), nameof(UIRoundRect.Steps), nameof(UIRoundRect.Draw),
    ];

    /// <summary>One line per named member of a type.</summary>
    public static LuaBinding[] bindMembers(Type type, params string[] memberNames) =>
        memberNames.Select(name => LuaBinding.member(type, name)).ToArray();

    /// <summary>One line per public field of a type (its own and inherited, static and instance), or per public
    /// field of the given field type.</summary>
    public static LuaBinding[] bindPublicFields(Type type, Type? fieldType = null) => type.GetFields()
        .Where(field => fieldType == null || field.FieldType == fieldType)
        .Select(field => LuaBinding.member(type, field.Name))
        .ToArray();

    /// <summary>
    /// Null means that the table has changed, or was never read, and has to be resolved. The field
    /// is volatile because current reads it without a lock: a thread then sees either null or a
    /// Resolved whose constructor has finished, not one that is half filled.
    /// </summary>
    [ProcessWide("the process's binding table turned into type bindings: one for all worlds, built again after a change of the table")]
    static volatile Resolved? resolved;

    // Worlds on several threads resolve the table at once: all of them must get the same type bindings and ids.
    static readonly object changing = new();

    /// <summary>
    /// This is the live list and not a copy, so later calls of add and remove show through it. It
    /// is read without the lock; walk it when no other thread is changing the table, because a List
    /// enumerator throws once its list has been modified.
    /// </summary>
    public static IReadOnlyList<LuaBinding> all => entries;

    /// <summary>Adds the lines of a layer above the framework (the game); call it before the app loads.</summary>
    public static void add(params LuaBinding[] bindings)
    {
        // The same lock covers resolve, so a build can't walk the list while lines are being
        // added, and no Resolved made from the old list can be stored after the reset below.
        lock (changing)
        {
            // Duplicates are not checked for. A line that repeats a type and member costs nothing
            // but a second assignment of the same entry points when the table is resolved.
            entries.AddRange(bindings);
            // Dropping the cache is what makes the new lines visible. Code that already holds the
            // old Resolved keeps using it unchanged. The next one numbers its types from 0 again,
            // so an id must be looked up in the Resolved that gave it out.
            resolved = null;
        }
    }

    /// <summary>Takes lines out again (tests that bind fixture types).</summary>
    public static void remove(params LuaBinding[] bindings)
    {
        // Changing the list and dropping the cache have to look like one step to resolve;
        // otherwise a build between the two could be thrown away or could miss part of the
        // removal.
        lock (changing)
        {
            // Lines are taken out one at a time, so a call with several bindings may succeed for
            // some and find nothing for others.
            foreach (var binding in bindings)
            {
                // LuaBinding doesn't override Equals, so this compares references: pass the very
                // objects that were given to add. A fresh LuaBinding.member with the same type and
                // name matches nothing, and the call then does nothing without an error. An object
                // that was added twice loses its first occurrence here and stays bound through the
                // second.
                entries.Remove(binding);
            }

            // The cache is dropped even when nothing matched; the cost is one rebuild on the next
            // read.
            resolved = null;
        }
    }

    /// <summary>
    /// The usual path is one volatile read with no lock. What it returns is a snapshot of the
    /// table, so a caller that needs ids and bindings to agree should keep the one reference
    /// instead of reading current again after a possible change.
    /// </summary>
    internal static Resolved current => resolved ?? resolve();

    /// <summary>
    /// Slow path of current, taken when the cache is empty. Several threads may get here together,
    /// and the lock lets the first one build while the others wait for its result.
    /// </summary>
    static Resolved resolve()
    {
        // Resolving under this lock keeps entries still while the constructor walks it. The
        // constructor also takes the lock inside LuaCompiledMember.of, so the order is this one
        // first and that one second; register takes just the second and so can't deadlock with it.
        lock (changing)
        {
            // The field is tested again inside the lock, because another thread may have filled it
            // between the read in current and this point. If the constructor throws, for instance
            // for a line with no compiled member, nothing is stored and the next read of current
            // tries again.
            return resolved ??= new Resolved(entries);
        }
    }

    /// <summary>The table turned into type and member bindings, built once per change of the table.</summary>
    internal sealed class Resolved
    {
        /// <summary>
        /// Bindings of the types the table names, keyed by exact type. It is written while the
        /// constructor runs and not afterwards, so addRuntimeType can rely on it to tell declared
        /// types from merged ones, which are never entered here.
        /// </summary>
        readonly Dictionary<Type, LuaTypeBinding> byType = new();
        // Filled on first use of each run-time type, by the Lua states of every world at once: read without a lock,
        // added to under one, so that each run-time type gets one binding and one id.
        readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LuaTypeBinding?> byRuntimeType = new();
        // Copied on every addition, so that readers on other threads always see a whole array.
        volatile LuaTypeBinding[] types = [];
        /// <summary>
        /// The array as it stood when the constructor ended. Since types is replaced and not
        /// modified when it grows, this reference keeps its length and content however many
        /// run-time types are added later.
        /// </summary>
        readonly LuaTypeBinding[] declaredTypes;
        /// <summary>
        /// Guards the growth of types and byRuntimeType after construction. It belongs to one
        /// Resolved and is separate from changing, so meeting a new run-time type doesn't hold up a
        /// change of the table. The constructor works without it, because no other thread can see
        /// the object yet.
        /// </summary>
        readonly object adding = new();

        /// <summary>
        /// Runs in two phases: the loop creates type bindings and fills in their members, then the
        /// set of declared types is fixed. The thunks must have been registered by the generated
        /// modules beforehand, since a missing one ends the build with an exception.
        /// </summary>
        public Resolved(IEnumerable<LuaBinding> entries)
        {
            // The walk follows list order, which makes the ids repeatable for the same list of
            // lines.
            foreach (var entry in entries)
            {
                // Done for each line before its kind is looked at. For a Handle line this is all
                // the work there is: the type gets an id and a binding without members, which is
                // enough for forInstanceOf to return something other than null for its objects.
                // That is why the switch has no case for Handle.
                var typeBinding = typeBindingOf(entry.type);
                switch (entry.kind)
                {
                    case LuaBinding.Kind.Member:
                        addMember(typeBinding, entry);
                        break;
                    case LuaBinding.Kind.Constructor:
                        // A constructor line has no member name, so the lookup uses the name
                        // "new". It throws if the generator's module registered nothing for this
                        // type.
                        var constructors = LuaCompiledMember.of(entry);
                        // A constructor is called without an existing object, so its thunk sits in
                        // the static slot of the compiled member. The getter and setter stay zero
                        // because constructors are not a value. All public constructors share this
                        // one entry point, so repeating the line just assigns the same thunk
                        // again.
                        typeBinding.constructors = new LuaMemberBinding("new", constructors.staticCall, constructors.staticResults, IntPtr.Zero, IntPtr.Zero);
                        break;
                }
            }

            // Must come after the loop and before the object is shared. Taken earlier it would
            // miss types; taken after a call of forInstanceOf it would include merged bindings.
            declaredTypes = types;
        }

        /// <summary>
        /// The types the table's lines name, whose statics every new Lua state defines. The bindings made later for
        /// run-time types that merge their registered classes' members (see <see cref="forInstanceOf"/>) are not among
        /// them: they have no statics, and defining one would hide its class's statics from every Lua state opened
        /// after it (the next test, a reset runtime, another world's app).
        /// </summary>
        public IReadOnlyList<LuaTypeBinding> registeredTypes => declaredTypes;

        /// <summary>
        /// An id is the position in the array, so this is a plain index with no lock. The id must
        /// come from this same Resolved: one from an earlier table may name a different type here,
        /// or lie past the end and throw IndexOutOfRangeException.
        /// </summary>
        public LuaTypeBinding type(int id) => types[id];

        /// <summary>The instance members Lua may use on an object of this run-time type, or null when none of
        /// its classes is registered.</summary>
        public LuaTypeBinding? forInstanceOf(Type runtimeType)
        {
            // A hit may carry null. That is a remembered answer, meaning that neither the type nor
            // a base class of it is in the table, and it is returned as it is, without walking the
            // classes again.
            if (byRuntimeType.TryGetValue(runtimeType, out var cached))
            {
                return cached;
            }

            // Reached the first time a run-time type is seen, or by threads that race to be first.
            // Additions go one at a time, because the new id is read from the array's length and
            // two threads reading the same length would share an id.
            lock (adding)
            {
                // Looks again under the lock, since the thread that held it before may have added
                // this very type. Without the second look the type would get two bindings with
                // different ids, and the later one would replace the first in the cache.
                return byRuntimeType.TryGetValue(runtimeType, out cached) ? cached : addRuntimeType(runtimeType);
            }
        }

        /// <summary>
        /// Call it with the adding lock held. It collects the declared bindings along the class
        /// chain, then reuses one, merges several or settles on null, and stores the outcome in
        /// byRuntimeType.
        /// </summary>
        LuaTypeBinding? addRuntimeType(Type runtimeType)
        {
            var registered = new List<LuaTypeBinding>();
            // Goes from the type itself up to object, whose BaseType is null, so the list runs
            // from most derived to least derived. The merge below depends on that order.
            // Interfaces are not part of the BaseType chain, so a line that names an interface
            // doesn't reach the objects that implement it.
            for (var t = runtimeType; t != null; t = t.BaseType)
            {
                if (byType.TryGetValue(t, out var binding))
                {
                    registered.Add(binding);
                }
            }

            // Stays null when the walk found nothing. That is a valid answer and is cached like
            // the others.
            LuaTypeBinding? result = null;
            // Suppose C derives from B and B from A, and an object is a C. If C alone is listed,
            // its declared binding already says everything and is reused with its id. If C and A
            // are listed, the count is 2 and a merge is needed. If A alone is listed, the count is
            // 1 but the type is A and not C, so C still gets a binding of its own.
            if (registered.Count == 1 && registered[0].type == runtimeType)
            {
                result = registered[0];
            }
            else if (registered.Count > 0)
            {
                // The next free position becomes the id: with 120 bindings in the array, ids 0 to
                // 119 are taken and this one gets 120. When runtimeType is itself declared, it now
                // has two bindings, the declared one with its statics and this one for its
                // objects.
                result = new LuaTypeBinding(types.Length, runtimeType);
                // Must follow directly after the id was read from the length, so that types[id] is
                // the binding with that id. The array is published before the members are filled
                // in, which readers don't notice, because the id isn't handed out until the
                // binding is cached at the end of this method.
                types = [.. types, result];
                // Starts with the most derived class, in the order the list was collected.
                foreach (var binding in registered)
                {
                    // Instance members are copied, while statics and constructors are left behind.
                    // The LuaMemberBinding objects themselves are shared with the declared
                    // bindings, which is fine because their fields are readonly.
                    foreach (var (name, member) in binding.instanceMembers)
                    {
                        // TryAdd keeps the entry that is already there, so for a name bound on
                        // both a class and its base the more derived one wins. With Reset bound on
                        // B and on A, an object of class C gets B's. An indexer assignment here
                        // would turn that round.
                        result.instanceMembers.TryAdd(name, member);
                    }
                }
            }

            // Comes last on purpose. Other threads read this dictionary without the lock and use
            // what they find at once, so the members have to be complete by now; nothing changes
            // them afterwards.
            byRuntimeType[runtimeType] = result;
            return result;
        }

        /// <summary>
        /// Finds or creates the binding of a declared type. It takes no lock and is called from the
        /// constructor alone, where a single thread has the object to itself.
        /// </summary>
        LuaTypeBinding typeBindingOf(Type type)
        {
            // The match is on the exact type, without looking at base classes: a base and a
            // derived class that are both listed keep separate bindings, and inheritance is dealt
            // with later in addRuntimeType.
            if (!byType.TryGetValue(type, out var binding))
            {
                binding = new LuaTypeBinding(types.Length, type);
                // Appended by making a new array that is one longer, which keeps the rule that
                // types[id].id equals id. Copying on each addition is affordable because it
                // happens once per distinct type and not once per line.
                types = [.. types, binding];
                byType[type] = binding;
            }

            return binding;
        }

        /// <summary>
        /// Sorts one line's thunks into the dictionaries of its type. Which entry points are
        /// non-zero tells whether the name is a method or a value, as the line itself doesn't say.
        /// </summary>
        static void addMember(LuaTypeBinding typeBinding, LuaBinding entry)
        {
            // Not null here, because Member lines come from LuaBinding.member, which takes a name;
            // the other two factories pass null but set a different kind.
            var name = entry.memberName!;
            // Throws when nothing was registered under this type and name, with a message such as
            // "Lua binding was not compiled: Platform.KotlinLuaRuntimeDriver.Reset". The whole
            // build of the table then fails, and not just this line.
            var compiled = LuaCompiledMember.of(entry);
            // Tested separately from the instance call below, not as an alternative to it: a name
            // with both static and instance overloads has two thunks and goes into both
            // dictionaries.
            if (compiled.staticCall != IntPtr.Zero)
            {
                // Assigned through the indexer, so a line that occurs twice overwrites its entry
                // with the same thunk, where Add would throw.
                typeBinding.staticMembers[name] = new LuaMemberBinding(name, compiled.staticCall, compiled.staticResults, IntPtr.Zero, IntPtr.Zero);
            }

            if (compiled.instanceCall != IntPtr.Zero)
            {
                // Carries its own result convention, since the static and the instance overloads
                // of one name can differ in whether they return something.
                typeBinding.instanceMembers[name] = new LuaMemberBinding(name, compiled.instanceCall, compiled.instanceResults, IntPtr.Zero, IntPtr.Zero);
            }

            // A non-zero getter marks a property or field. Its binding has a zero call pointer, so
            // isCallable is false and it can be told apart from a method.
            if (compiled.getter != IntPtr.Zero)
            {
                // Methods show by their two call pointers which side they belong to, but a value
                // has a single getter, so the flag has to decide whether it is found on the type's
                // table or on its objects.
                var members = compiled.isStaticValue ? typeBinding.staticMembers : typeBinding.instanceMembers;
                // The result kind is One because reading a value gives back one result. The setter
                // is passed on as registered, even if it is zero.
                members[name] = new LuaMemberBinding(name, IntPtr.Zero, LuaThunkResults.One, compiled.getter, compiled.setter);
            }
        }
    }
}
