// Every file of the end-to-end tests may mark a test as needing a display.
global using TestSupport;
