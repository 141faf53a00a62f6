-- Server-host bootstrap: run by the native host of a stand-alone match server.
require("platform.shared.app.Bootstrap").boot("server host")
