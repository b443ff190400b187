# From the home room: its profile card opens one's own profile (counts, the worn tiles), the profile settings are
# changed; the board button opens the board, a category, the category selector, a search, and a post is written up
# to its preview; the wardrobe's request button leads through its invitation to the board's requests; a sample
# person's room, visited from a message, opens their profile, and they are followed.
#! after first-start.story
#! service sample-account
#! window 450x800
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name ProfileView
wait-screen Profile View
wait-log user/get_other_profile
wait-text Edit profile
wait-still
shot profile.png
tap-text Wearing
wait-still
shot profile-wearing.png
tap-text Edit profile
wait-screen ProfileSetting View
wait-text About me
tap-name Introduce
type Pastel days and soft lights.
tap-text Woman
tap-text Save
wait-log user/modify_gender
wait-text Edit profile
wait-still
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-text Board
wait-screen Post View
wait-log post/get_list
wait-still
shot posts-board.png
tap-text Show my look
wait-log post/get_list
wait-still
tap-name CategoryButton
wait-screen Category Selector
wait-text Category
wait-still
tap-text Questions
wait-still
tap-name Search
type look
key enter
wait-log post/search_list
wait-still
tap-name Write
wait-screen Post Write View
wait-text New post
tap-name Content
type My first board post!
wait-still
shot post-write.png
tap-text Next
wait-screen Post Preview
wait-text Edit stamp
wait-still
key back
wait-still
key back
wait-log post/get_list
wait-still
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-still
tap-name Dress
wait-log inventory: ready
wait-screen Inventory View
wait-still
tap-name Request
wait-text Ask for a drawing
wait-still
shot draw-request.png
tap-text Go to the board
wait-log post/get_list
wait-still
shot board-requests.png
key back
wait-still
key back
wait-still
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# The message panel opened by itself when the room came back: Hana's face in her message visits her, the one
# sample person a new account does not follow yet.
tap-name-near Face Hana
wait-log room/visit
wait-text Hana's feed
wait-screen OtherRoom View
wait-still
tap-name ProfileView
wait-text Follow
wait-still
shot profile-other.png
tap-text Follow
wait-text You're now following them!
wait-still
tap-text OK
wait-still
quit
