-- Client bootstrap: run by the native host with BASE_PATH and bootstrap_launchContextJsonString set.
require("platform.shared.app.Bootstrap").boot("client")
