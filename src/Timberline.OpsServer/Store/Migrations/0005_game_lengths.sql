-- A game's length is looked up among its installation's samples and game overs before it, by name and time; this
-- index finds each in a few steps however many events share a moment, and takes the place of the one by time alone.
DROP INDEX events_by_install_time;
CREATE INDEX events_by_install_name_time ON events (install, name, t);
